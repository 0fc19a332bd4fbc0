namespace Squishbox.Services.Storage;

/// <summary>One version of the configuration document; the highest version is the current one.</summary>
public sealed record StoredDocument(int Version, string Json, string Author, long CreatedMs);
