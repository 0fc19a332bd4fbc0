namespace Squishbox.Services.Storage;

/// <summary>One schema version's statements; a step that may run long on a big store says so in <see cref="Note"/>, logged before it runs.</summary>
internal sealed record SchemaStep(string Sql, string? Note = null);
