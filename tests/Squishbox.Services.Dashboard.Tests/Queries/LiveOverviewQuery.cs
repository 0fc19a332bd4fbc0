/*
 * Computes the dashboard's overview straight from the events table. LoadAsync opens one connection
 * and runs the reads on it in turn: counts per day and name, distinct installations per day,
 * active installations, toy funnels and return cohorts. It then hands the rows to
 * OverviewQuery.Assemble, which builds the figures. The SQL is written for both store kinds, with
 * Dialect supplying the JSON access that differs between them.
 */
using System.Data.Common;
using Squishbox.Services.Dashboard.Queries;
using Squishbox.Services.Storage;

namespace Squishbox.Services.Dashboard.Tests.Queries;

/// <summary>
/// The overview worked out from the stored events alone, as a reference for the counts the store
/// keeps: what the overview shows must equal this on any set of events, in any arrival order.
/// </summary>
public sealed class LiveOverviewQuery(ServiceStore store)
{
    private const string DAY_NAME_COUNTS = "SELECT event_day, name, COUNT(*) FROM events WHERE event_day >= @from AND event_day <= @to GROUP BY event_day, name";

    private const string SESSION_INSTALLATIONS = """
        SELECT event_day, name, COUNT(DISTINCT idfm) FROM events
        WHERE event_day >= @from AND event_day <= @to AND name IN ('session_first', 'session_started') GROUP BY event_day, name
        """;

    /// <summary>
    /// Distinct over the whole range, which the daily figures cannot give: an installation active
    /// on two days counts once here but would count twice in their sum.
    /// </summary>
    private const string ACTIVE_INSTALLATIONS = "SELECT COUNT(DISTINCT idfm) FROM events WHERE event_day >= @from AND event_day <= @to AND name = 'session_started'";

    public async Task<Overview> LoadAsync(DayRange range, long today, CancellationToken cancellation = default)
    {
        await using var connection = await store.OpenAsync(cancellation);
        var byDayName = new List<(long Day, string Name, long Count)>();
        await OverviewQuery.Read(connection, DAY_NAME_COUNTS, range, r => byDayName.Add((r.GetInt64(0), r.GetString(1), r.GetInt64(2))), cancellation);
        var installationsByDay = new Dictionary<(long Day, string Name), long>();
        await OverviewQuery.Read(connection, SESSION_INSTALLATIONS, range, r => installationsByDay[(r.GetInt64(0), r.GetString(1))] = r.GetInt64(2), cancellation);
        // Convert accepts whichever integer type the database driver returns, where a direct cast
        // to long would fail on an int.
        var active = Convert.ToInt64(await ServiceStore.Scalar(connection, null, ACTIVE_INSTALLATIONS, ("from", range.From), ("to", range.To)) ?? 0L,
            System.Globalization.CultureInfo.InvariantCulture);

        // Only the reads differ from the service's query; the figures are assembled alike.
        return OverviewQuery.Assemble(range, today, byDayName, installationsByDay, active,
            await ToysAsync(connection, range, cancellation), await CohortsAsync(connection, range, cancellation));
    }

    private async Task<List<ToyFunnel>> ToysAsync(DbConnection connection, DayRange range, CancellationToken cancellation)
    {
        var item = Dialect.JsonText(store.Kind, "params", "item_name");
        // The backtick is the character right after the underscore, so the range holds exactly the
        // names starting with item_. An underscore is a wildcard in LIKE, hence the escape.
        // item_critters_opened is counted, item_critters_reward_started is not.
        var sql = $"""
            SELECT name, {item}, COUNT(DISTINCT idfm) FROM events
            WHERE event_day >= @from AND event_day <= @to AND name >= 'item_' AND name < 'item`' -- a range on the name index; LIKE would scan
              AND (name LIKE '%!_opened' ESCAPE '!' OR name LIKE '%!_medal!_received' ESCAPE '!')
            GROUP BY name, {item}
            """;
        var toys = new ToyFunnelTally();
        await OverviewQuery.Read(connection, sql, range, r =>
        {
            // An event without an item_name comes back as a null group and belongs to no toy.
            if (!r.IsDBNull(1))
                toys.Add(r.GetString(0), r.GetString(1), r.GetInt64(2));
        }, cancellation);
        return toys.Funnels();
    }

    // A return is a session with a session number above 1 (the hub sends it as text); the first start's own session is not one.
    private async Task<List<Cohort>> CohortsAsync(DbConnection connection, DayRange range, CancellationToken cancellation)
    {
        var sessionNumber = Dialect.JsonInteger(store.Kind, "e.params", "session_number");
        // CASE without ELSE gives null, which COUNT leaves out, so each column counts an
        // installation once however often it returned.
        string Returned(string condition) => $"COUNT(DISTINCT CASE WHEN {condition} THEN r.idfm END)";
        var days = string.Join(", ", Cohort.DayNumbers.Select(d => Returned($"r.age = {d}")));
        var brackets = string.Join(", ", Cohort.BracketDays.Select(b => Returned($"r.elapsed >= {b.First} AND r.elapsed <= {b.Last}")));
        var sql = $"""
            WITH cohort AS (
                SELECT idfm, MIN(event_day) AS d0, MIN(event_time_ms) AS t0 FROM events
                WHERE name = 'session_first' GROUP BY idfm HAVING MIN(event_day) >= @from AND MIN(event_day) <= @to),
            returns AS (
                SELECT c.idfm, e.event_day - c.d0 AS age, (e.event_time_ms - c.t0) / 86400000 AS elapsed
                FROM cohort c JOIN events e ON e.idfm = c.idfm AND e.event_day >= c.d0 AND e.event_day <= c.d0 + 30
                WHERE e.name = 'session_started' AND {sessionNumber} > 1 AND e.event_time_ms >= c.t0)
            SELECT c.d0, COUNT(DISTINCT c.idfm), {days}, {brackets}
            FROM cohort c LEFT JOIN returns r ON r.idfm = c.idfm
            GROUP BY c.d0 ORDER BY c.d0 DESC
            """;
        var cohorts = new List<Cohort>();
        await OverviewQuery.Read(connection, sql, range, r =>
        {
            var dayCount = Cohort.DayNumbers.Count;
            // Columns are read by position: day, size, then one per day number from 2, then one
            // per bracket. The order must match the way days and brackets are joined into the
            // SELECT.
            cohorts.Add(new Cohort(r.GetInt64(0), r.GetInt64(1),
                [.. Enumerable.Range(2, dayCount).Select(r.GetInt64)],
                [.. Enumerable.Range(2 + dayCount, Cohort.BracketDays.Count).Select(r.GetInt64)]));
        }, cancellation);
        return cohorts;
    }
}
