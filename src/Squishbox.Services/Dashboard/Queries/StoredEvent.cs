namespace Squishbox.Services.Dashboard.Queries;

/// <summary>One stored event as the live tail lists it.</summary>
public sealed record StoredEvent(long Id, string Installation, string Name, string? ParamsJson, long TimeMs, long ReceivedMs, string? AppVersion);
