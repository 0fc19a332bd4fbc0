using System.Data.Common;
using Squishbox.Services.Dashboard.Charts;
using Squishbox.Services.Storage;

namespace Squishbox.Services.Dashboard.Queries;

/// <summary>
/// The overview's figures, read from the per-day rollup for closed days and from the events for
/// today: the (day, name) counts give the charts, the top events and the ad funnels; the toys and
/// the cohorts read their own per-day rows.
/// </summary>
public sealed class OverviewQuery(ServiceStore store)
{
    private const int TOP_EVENTS = 12;
    private const int COHORT_DAYS = 30;

    private readonly OverviewRollup _rollup = new(store);

    public async Task<Overview> LoadAsync(DayRange range, long today, CancellationToken cancellation = default)
    {
        await using var connection = await store.OpenAsync(cancellation);
        // Cohorts follow their returns for 30 days past the range's end.
        await _rollup.RefreshAsync(connection, range.From, range.To + COHORT_DAYS, today, cancellation);
        var byDayName = new List<(long Day, string Name, long Count)>();
        await Read(connection, $"SELECT day, name, events FROM {_rollup.DayNames} t", range, today,
            r => byDayName.Add((r.GetInt64(0), r.GetString(1), r.GetInt64(2))), cancellation);
        var newPerDay = new Dictionary<long, long>();
        long active = 0;
        await Read(connection, $"""
            SELECT day, COUNT(CASE WHEN first_ms IS NOT NULL THEN 1 END), COUNT(CASE WHEN started = 1 THEN 1 END)
            FROM {_rollup.DayInstallations} t GROUP BY day
            """, range, today, r =>
        {
            if (r.GetInt64(1) > 0)
                newPerDay[r.GetInt64(0)] = r.GetInt64(1);
        }, cancellation);
        await Read(connection, $"SELECT COUNT(DISTINCT idfm) FROM {_rollup.DayInstallations} t WHERE started = 1", range, today,
            r => active = r.GetInt64(0), cancellation);

        var perName = byDayName.GroupBy(c => c.Name).ToDictionary(g => g.Key, g => g.Sum(c => c.Count));
        var eventsPerDay = byDayName.GroupBy(c => c.Day).ToDictionary(g => g.Key, g => g.Sum(c => c.Count));
        var sessionsPerDay = byDayName.Where(c => c.Name == GameEvents.SESSION_STARTED).ToDictionary(c => c.Day, c => c.Count);

        return new Overview(
            range,
            today,
            eventsPerDay.Values.Sum(),
            sessionsPerDay.Values.Sum(),
            active,
            newPerDay.Values.Sum(),
            Series(range, eventsPerDay),
            Series(range, sessionsPerDay),
            Series(range, newPerDay),
            perName.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).Take(TOP_EVENTS)
                .Select(p => new NamedCount(p.Key, p.Value)).ToList(),
            await ToysAsync(connection, range, today, cancellation),
            Steps(perName, GameEvents.InterstitialSteps),
            Steps(perName, GameEvents.RewardedSteps),
            RewardSteps(perName),
            await CohortsAsync(connection, range, today, cancellation));
    }

    private async Task<List<ToyFunnel>> ToysAsync(DbConnection connection, DayRange range, long today, CancellationToken cancellation)
    {
        var toys = new Dictionary<(string Category, string Toy), (long Opened, long Medals)>();
        await Read(connection, $"SELECT name, item, COUNT(DISTINCT idfm) FROM {_rollup.DayToys} t GROUP BY name, item", range, today, r =>
        {
            var name = r.GetString(0);
            var medal = name.EndsWith(GameEvents.MEDAL_SUFFIX, StringComparison.Ordinal);
            var suffix = medal ? GameEvents.MEDAL_SUFFIX : GameEvents.OPENED_SUFFIX;
            var key = (name[GameEvents.ITEM_PREFIX.Length..^suffix.Length], r.GetString(1));
            var (opened, medals) = toys.GetValueOrDefault(key);
            toys[key] = medal ? (opened, medals + r.GetInt64(2)) : (opened + r.GetInt64(2), medals);
        }, cancellation);
        return toys.Select(t => new ToyFunnel(t.Key.Category, t.Key.Toy, t.Value.Opened, t.Value.Medals))
            .OrderBy(t => t.Category, StringComparer.Ordinal).ThenByDescending(t => t.Opened).ThenBy(t => t.Toy, StringComparer.Ordinal).ToList();
    }

    // An installation's day holds its earliest and latest return: a period of elapsed time
    // [start, end) holds a return when the latest is not before its start and the earliest is
    // before its end, because no calendar day straddles both ends of a period a day or longer.
    private async Task<List<Cohort>> CohortsAsync(DbConnection connection, DayRange range, long today, CancellationToken cancellation)
    {
        string Returned(string condition) => $"COUNT(DISTINCT CASE WHEN {condition} THEN r.idfm END)";
        var days = string.Join(", ", Cohort.DayNumbers.Select(d => Returned($"r.day = c.d0 + {d}")));
        var brackets = string.Join(", ", Cohort.BracketDays.Select(b =>
            Returned($"r.return_max_ms >= c.t0 + {b.First * DAY_MS} AND r.return_min_ms < c.t0 + {(b.Last + 1) * DAY_MS}")));
        var sql = $"""
            WITH cohort AS (
                SELECT idfm, MIN(day) AS d0, MIN(first_ms) AS t0 FROM {_rollup.DayInstallations} t
                WHERE first_ms IS NOT NULL AND day <= @cohort_to GROUP BY idfm),
            returns AS (
                SELECT t.idfm, t.day, t.return_min_ms, t.return_max_ms FROM {_rollup.DayInstallations} t
                WHERE t.return_max_ms IS NOT NULL)
            SELECT c.d0, COUNT(DISTINCT c.idfm), {days}, {brackets}
            FROM cohort c LEFT JOIN returns r ON r.idfm = c.idfm AND r.day >= c.d0 AND r.day <= c.d0 + {COHORT_DAYS} AND r.return_max_ms >= c.t0
            GROUP BY c.d0 ORDER BY c.d0 DESC
            """;
        var cohorts = new List<Cohort>();
        var followed = new DayRange(range.From, range.To + COHORT_DAYS);
        await Read(connection, sql, followed, today, r =>
        {
            var dayCount = Cohort.DayNumbers.Count;
            cohorts.Add(new Cohort(r.GetInt64(0), r.GetInt64(1),
                [.. Enumerable.Range(2, dayCount).Select(r.GetInt64)],
                [.. Enumerable.Range(2 + dayCount, Cohort.BracketDays.Count).Select(r.GetInt64)]));
        }, cancellation, ("cohort_to", range.To));
        return cohorts;
    }

    private static List<ChartPoint> Series(DayRange range, Dictionary<long, long> perDay) =>
        range.Each().Select(day => new ChartPoint(DayRange.Text(day)[5..], perDay.GetValueOrDefault(day))).ToList();

    private static List<NamedCount> Steps(Dictionary<string, long> perName, IReadOnlyList<string> names) =>
        names.Select(n => new NamedCount(n, perName.GetValueOrDefault(n))).ToList();

    private static List<NamedCount> RewardSteps(Dictionary<string, long> perName)
    {
        long Sum(string suffix) => perName.Where(p => p.Key.StartsWith(GameEvents.ITEM_PREFIX, StringComparison.Ordinal)
            && p.Key.EndsWith(suffix, StringComparison.Ordinal)).Sum(p => p.Value);
        return [new("reward_started", Sum(GameEvents.REWARD_STARTED_SUFFIX)), new("reward_received", Sum(GameEvents.REWARD_RECEIVED_SUFFIX))];
    }

    private const long DAY_MS = 86_400_000;

    private static async Task Read(DbConnection connection, string sql, DayRange range, long today, Action<DbDataReader> row, CancellationToken cancellation,
        params (string Name, object? Value)[] extra)
    {
        (string, object?)[] parameters = [("from", range.From), ("to", range.To), ("live", Math.Max(range.From, today)), .. extra];
        await using var command = ServiceStore.Command(connection, null, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        while (await reader.ReadAsync(cancellation))
            row(reader);
    }
}
