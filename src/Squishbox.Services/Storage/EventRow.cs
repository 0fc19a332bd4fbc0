namespace Squishbox.Services.Storage;

/// <summary>One event as stored: its identity key, name, parameters as JSON text (kinds kept) and its own time.</summary>
public sealed record EventRow(byte[] Key, string Name, string? ParamsJson, long TimeMs);
