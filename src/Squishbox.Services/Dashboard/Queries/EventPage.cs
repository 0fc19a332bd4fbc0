namespace Squishbox.Services.Dashboard.Queries;

/// <summary>One page of the live tail, newest first, and whether there are rows on either side.</summary>
public sealed record EventPage(IReadOnlyList<StoredEvent> Events, bool HasNewer, bool HasOlder);
