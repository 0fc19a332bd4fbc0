namespace Squishbox.Services.Storage;

/// <summary>
/// One schema version's statements. A step that fills new tables from the stored events says so in
/// <see cref="FillNote"/>, logged before it runs on a store that holds events, since that may take long.
/// </summary>
internal sealed record SchemaStep(string Sql, string? FillNote = null);
