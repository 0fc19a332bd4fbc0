namespace Squishbox.Services.Storage;

/// <summary>A count on one UTC day ("2026-12-24").</summary>
public sealed record DayCount(string Day, long Count);
