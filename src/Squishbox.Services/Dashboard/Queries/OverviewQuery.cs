/*
 * Loads the numbers behind the overview page from pre-counted tables for a range of days.
 * LoadAsync runs its statements one after another on a single connection, each through Read or
 * Scalar, and hands the raw rows to Assemble, which does the grouping, ordering and gap filling
 * without touching the database. Distinct installations come from overview_reach and cohorts from
 * overview_cohorts, while sessions, top events and the ad and reward funnels derive from the
 * per-day, per-name event counts.
 */
using System.Data.Common;
using Squishbox.Services.Dashboard.Charts;
using Squishbox.Services.Storage;

namespace Squishbox.Services.Dashboard.Queries;

/// <summary>
/// The overview's figures, read from the counts the store keeps as events arrive (see
/// <see cref="OverviewCounts"/>): a range of days reads a row per day and name, per day and
/// previous day for distinct installations, and per cohort and slot, never the events.
/// </summary>
public sealed class OverviewQuery(ServiceStore store)
{
    private const int TOP_EVENTS = 12;

    private const string DAY_NAME_COUNTS = "SELECT event_day, name, events FROM overview_day_names WHERE event_day >= @from AND event_day <= @to";

    /// <summary>
    /// Rows are also split by previous day, so they are summed back to one figure per day and name.
    /// The cast matters on PostgreSQL, where summing BIGINT gives a numeric that is not a plain
    /// 64-bit integer.
    /// </summary>
    private const string SESSION_INSTALLATIONS = """
        SELECT event_day, name, CAST(SUM(installations) AS BIGINT) FROM overview_reach
        WHERE name IN ('session_first', 'session_started') AND item = '' AND event_day >= @from AND event_day <= @to GROUP BY event_day, name
        """;

    // An installation is counted on the first day in the range it was seen: the day whose previous one is before the range.
    private const string ACTIVE_INSTALLATIONS = """
        SELECT CAST(COALESCE(SUM(installations), 0) AS BIGINT) FROM overview_reach
        WHERE name = 'session_started' AND item = '' AND event_day >= @from AND event_day <= @to AND prev_day < @from
        """;

    /// <summary>
    /// The prev_day condition keeps an installation from counting twice. For range 100 to 110, one
    /// seen on day 103 (previous day 95) and on day 105 (previous day 103) is counted for day 103
    /// alone.
    /// </summary>
    private const string TOY_INSTALLATIONS = """
        SELECT name, item, CAST(SUM(installations) AS BIGINT) FROM overview_reach
        WHERE name NOT IN ('session_first', 'session_started') AND event_day >= @from AND event_day <= @to AND prev_day < @from GROUP BY name, item
        """;

    private const string COHORT_SLOTS = "SELECT first_day, slot, installations FROM overview_cohorts WHERE first_day >= @from AND first_day <= @to";

    public async Task<Overview> LoadAsync(DayRange range, long today, CancellationToken cancellation = default)
    {
        await using var connection = await store.OpenAsync(cancellation);
        var byDayName = new List<(long Day, string Name, long Count)>();
        await Read(connection, DAY_NAME_COUNTS, range, r => byDayName.Add((r.GetInt64(0), r.GetString(1), r.GetInt64(2))), cancellation);
        var installationsByDay = new Dictionary<(long Day, string Name), long>();
        await Read(connection, SESSION_INSTALLATIONS, range, r => installationsByDay[(r.GetInt64(0), r.GetString(1))] = r.GetInt64(2), cancellation);
        // Summing distinct installations per day would count a returning one repeatedly, so this
        // total has its own query. COALESCE turns an empty range into 0 instead of NULL.
        var active = Convert.ToInt64(await ServiceStore.Scalar(connection, null, ACTIVE_INSTALLATIONS, ("from", range.From), ("to", range.To)) ?? 0L,
            System.Globalization.CultureInfo.InvariantCulture);

        return Assemble(range, today, byDayName, installationsByDay, active,
            await ToysAsync(connection, range, cancellation), await CohortsAsync(connection, range, cancellation));
    }

    /// <summary>
    /// The overview from its raw figures: events per day and name, distinct installations per day
    /// of the two session events, installations active in the range, the toys and the cohorts.
    /// </summary>
    internal static Overview Assemble(DayRange range, long today, List<(long Day, string Name, long Count)> byDayName,
        Dictionary<(long Day, string Name), long> installationsByDay, long active, List<ToyFunnel> toys, List<Cohort> cohorts)
    {
        // These are event counts summed over the whole range, from which the top list and the ad
        // and reward funnels are drawn.
        var perName = byDayName.GroupBy(c => c.Name).ToDictionary(g => g.Key, g => g.Sum(c => c.Count));
        var eventsPerDay = byDayName.GroupBy(c => c.Day).ToDictionary(g => g.Key, g => g.Sum(c => c.Count));
        // ToDictionary throws on a repeated key, so this relies on overview_day_names holding one
        // row per day and name.
        var sessionsPerDay = byDayName.Where(c => c.Name == GameEvents.SESSION_STARTED).ToDictionary(c => c.Day, c => c.Count);
        var newPerDay = installationsByDay.Where(p => p.Key.Name == GameEvents.SESSION_FIRST).ToDictionary(p => p.Key.Day, p => p.Value);

        // Names with equal counts are ordered ordinally, so the top list does not shuffle between
        // reloads. The cut to TOP_EVENTS affects the list alone; the totals and funnels still use
        // every name.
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
            toys,
            Steps(perName, GameEvents.InterstitialSteps),
            Steps(perName, GameEvents.RewardedSteps),
            RewardSteps(perName),
            cohorts);
    }

    private static async Task<List<ToyFunnel>> ToysAsync(DbConnection connection, DayRange range, CancellationToken cancellation)
    {
        var toys = new ToyFunnelTally();
        await Read(connection, TOY_INSTALLATIONS, range, r =>
        {
            var count = r.GetInt64(2);
            // A row whose count has dropped to zero is skipped, so it does not by itself put a toy
            // in the table.
            if (count != 0)
                toys.Add(r.GetString(0), r.GetString(1), count);
        }, cancellation);
        return toys.Funnels();
    }

    private static async Task<List<Cohort>> CohortsAsync(DbConnection connection, DayRange range, CancellationToken cancellation)
    {
        // Each day's array holds the cohort size at index 0, the four calendar days at 1 to 4 and
        // the five brackets at 5 to 9, and is sliced in that layout below. Keys sort ascending,
        // and Reverse puts the newest cohort first.
        var slots = new SortedDictionary<long, long[]>();
        var dayCount = Cohort.DayNumbers.Count;
        await Read(connection, COHORT_SLOTS, range, r =>
        {
            var day = r.GetInt64(0);
            if (!slots.TryGetValue(day, out var counts))
                slots[day] = counts = new long[1 + dayCount + Cohort.BracketDays.Count];
            // Stored slots are numbered from INSTALLATIONS_SLOT, so subtracting it gives the array
            // index. A slot without a row stays 0. Adding a day or bracket to Cohort moves the
            // later indexes, so the stored slot numbers must follow the same layout.
            counts[r.GetInt32(1) - OverviewCounts.INSTALLATIONS_SLOT] = r.GetInt64(2);
        }, cancellation);
        // A cohort whose installations all moved to an earlier first day is empty: not shown.
        return slots.Reverse().Where(s => s.Value[0] > 0)
            .Select(s => new Cohort(s.Key, s.Value[0], s.Value[1..(1 + dayCount)], s.Value[(1 + dayCount)..]))
            .ToList();
    }

    /// <summary>
    /// Days without rows become zero points rather than gaps. The label drops the year and its
    /// hyphen from yyyy-MM-dd, leaving MM-dd.
    /// </summary>
    private static List<ChartPoint> Series(DayRange range, Dictionary<long, long> perDay) =>
        range.Each().Select(day => new ChartPoint(DayRange.Text(day)[5..], perDay.GetValueOrDefault(day))).ToList();

    /// <summary>
    /// Follows the order of the given names, not of the counts, and keeps a missing step as 0 so
    /// the funnel retains its shape.
    /// </summary>
    private static List<NamedCount> Steps(Dictionary<string, long> perName, IReadOnlyList<string> names) =>
        names.Select(n => new NamedCount(n, perName.GetValueOrDefault(n))).ToList();

    /// <summary>
    /// Reward events carry the toy within their name, so they are matched by prefix and suffix and
    /// added up over all toys: 3 of item_a_reward_started and 4 of item_b_reward_started give 7.
    /// These are events, not distinct installations.
    /// </summary>
    private static List<NamedCount> RewardSteps(Dictionary<string, long> perName)
    {
        long Sum(string suffix) => perName.Where(p => p.Key.StartsWith(GameEvents.ITEM_PREFIX, StringComparison.Ordinal)
            && p.Key.EndsWith(suffix, StringComparison.Ordinal)).Sum(p => p.Value);
        return [new("reward_started", Sum(GameEvents.REWARD_STARTED_SUFFIX)), new("reward_received", Sum(GameEvents.REWARD_RECEIVED_SUFFIX))];
    }

    internal static async Task Read(DbConnection connection, string sql, DayRange range, Action<DbDataReader> row, CancellationToken cancellation)
    {
        await using var command = ServiceStore.Command(connection, null, sql, ("from", range.From), ("to", range.To));
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        while (await reader.ReadAsync(cancellation))
            row(reader);
    }
}
