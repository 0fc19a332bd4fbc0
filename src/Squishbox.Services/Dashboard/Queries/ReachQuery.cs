/*
 * Runs two counts over the events on one connection, active installations first and launches
 * second, then gets the possibly cached ones by subtraction. Both queries narrow by event_day and
 * then by exact millisecond, because the day alone would admit earlier events.
 */
using System.Globalization;
using Squishbox.Services.Storage;

namespace Squishbox.Services.Dashboard.Queries;

/// <summary>Counts the launches since a version became current, against the installations active in the last day.</summary>
public sealed class ReachQuery(ServiceStore store)
{
    public const long CACHE_MS = 3_600_000;
    private const long DAY_MS = 86_400_000;

    private const string LAUNCHED = """
        SELECT COUNT(DISTINCT CASE WHEN name = 'session_first' OR event_time_ms >= @fetched THEN idfm END), COUNT(DISTINCT idfm)
        FROM events WHERE name IN ('session_first', 'session_started') AND event_day >= @day AND event_time_ms >= @current
        """;

    public async Task<Reach> LoadAsync(long currentSinceMs, long nowMs, CancellationToken cancellation = default)
    {
        await using var connection = await store.OpenAsync(cancellation);
        var active = await ServiceStore.Scalar(connection, null,
            "SELECT COUNT(DISTINCT idfm) FROM events WHERE event_day >= @day AND event_time_ms >= @since",
            ("day", ServiceStore.DayOf(nowMs - DAY_MS)), ("since", nowMs - DAY_MS));
        await using var command = ServiceStore.Command(connection, null, LAUNCHED,
            ("fetched", currentSinceMs + CACHE_MS), ("current", currentSinceMs), ("day", ServiceStore.DayOf(currentSinceMs)));
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        await reader.ReadAsync(cancellation);
        var fetched = reader.IsDBNull(0) ? 0 : reader.GetInt64(0);
        var launched = reader.IsDBNull(1) ? 0 : reader.GetInt64(1);
        // Fetched installations are a subset of the launched ones, so 10 launched and 7 fetched
        // leave 3, never a negative.
        return new Reach(Convert.ToInt64(active ?? 0L, CultureInfo.InvariantCulture), fetched, launched - fetched);
    }
}
