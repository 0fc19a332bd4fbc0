namespace Squishbox.Services.Dashboard.Queries;

/// <summary>
/// The one index the dashboard adds to the store: the live tail filtered by an event name reads
/// the newest rows of that name straight from it instead of walking the whole table backwards.
/// </summary>
internal static class DashboardIndexes
{
    public const string CREATE = "CREATE INDEX IF NOT EXISTS dashboard_events_name_id ON events (name, id)";
}
