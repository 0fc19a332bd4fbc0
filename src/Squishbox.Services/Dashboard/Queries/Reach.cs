namespace Squishbox.Services.Dashboard.Queries;

/// <summary>
/// How far one version of the configuration has travelled. Clients fetch only at launch and keep a
/// fetched copy for an hour, and the fetch carries no installation, so the service infers it from
/// launches: an installation that started the game an hour or more after the version became
/// current has fetched it, and so has one whose first start came after it; one that started within that hour may still run on its cached copy.
/// </summary>
public sealed record Reach(long ActiveLastDay, long Fetched, long MaybeCached);
