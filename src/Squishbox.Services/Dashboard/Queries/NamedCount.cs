namespace Squishbox.Services.Dashboard.Queries;

/// <summary>A count with its name: an event name, a funnel step.</summary>
public sealed record NamedCount(string Name, long Count);
