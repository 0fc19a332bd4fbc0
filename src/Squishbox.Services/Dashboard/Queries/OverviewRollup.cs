using System.Data.Common;
using System.Globalization;
using Squishbox.Services.Storage;

namespace Squishbox.Services.Dashboard.Queries;

/// <summary>
/// Per-day aggregates of the events, so the overview reads a few thousand rows per closed day
/// instead of every event: counts per (day, name), the installations that opened a toy or earned
/// its medal per day, and per (day, installation) its first start and its returns. A closed day is
/// built once, on the first view that needs it; today and later days are always read live from
/// the events through the same selects. Every event stored since the last look (its id above the
/// watermark) that belongs to a built day sends that day back to be built again, so late arrivals
/// are counted.
/// </summary>
internal sealed class OverviewRollup(ServiceStore store)
{
    private const string SCHEMA = """
        CREATE TABLE IF NOT EXISTS dashboard_rollup_days (day BIGINT PRIMARY KEY);
        CREATE TABLE IF NOT EXISTS dashboard_rollup_watermark (id INTEGER PRIMARY KEY, last_event_id BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS dashboard_day_names (day BIGINT NOT NULL, name TEXT NOT NULL, events BIGINT NOT NULL, PRIMARY KEY (day, name));
        CREATE TABLE IF NOT EXISTS dashboard_day_toys (day BIGINT NOT NULL, name TEXT NOT NULL, item TEXT NOT NULL, idfm TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS dashboard_day_toys_day ON dashboard_day_toys (day);
        CREATE TABLE IF NOT EXISTS dashboard_day_installations (
            day BIGINT NOT NULL, idfm TEXT NOT NULL, first_ms BIGINT, started INTEGER NOT NULL, return_min_ms BIGINT, return_max_ms BIGINT,
            PRIMARY KEY (day, idfm));
        """;

    private static readonly string[] TABLES = ["dashboard_day_names", "dashboard_day_toys", "dashboard_day_installations"];

    private readonly SemaphoreSlim _refreshing = new(1, 1);
    private bool _created;

    /// <summary>Rows of (day, name, events) for the days of the range.</summary>
    public string DayNames => Rows("SELECT day, name, events FROM dashboard_day_names", DayNamesSource);

    /// <summary>Rows of (day, name, item, idfm): one per installation, toy event name and toy per day.</summary>
    public string DayToys => Rows("SELECT day, name, item, idfm FROM dashboard_day_toys", DayToysSource);

    /// <summary>Rows of (day, idfm, first_ms, started, return_min_ms, return_max_ms): one per installation that started a session or its first one on the day.</summary>
    public string DayInstallations =>
        Rows("SELECT day, idfm, first_ms, started, return_min_ms, return_max_ms FROM dashboard_day_installations", DayInstallationsSource);

    private static string DayNamesSource => "SELECT event_day, name, COUNT(*) FROM events WHERE /*days*/ GROUP BY event_day, name";

    private string DayToysSource => $"""
        SELECT DISTINCT event_day, name, {Dialect.JsonText(store.Kind, "params", "item_name")}, idfm FROM events
        WHERE /*days*/ AND name >= 'item_' AND name < 'item`' -- a range on the name index; LIKE would scan
          AND (name LIKE '%!_opened' ESCAPE '!' OR name LIKE '%!_medal!_received' ESCAPE '!')
          AND {Dialect.JsonText(store.Kind, "params", "item_name")} IS NOT NULL
        """;

    // A return is a session with a session number above 1 (the hub sends it as text); the first start's own session is not one.
    private string DayInstallationsSource
    {
        get
        {
            var isReturn = $"name = 'session_started' AND {Dialect.JsonInteger(store.Kind, "params", "session_number")} > 1";
            return $"""
                SELECT event_day, idfm, MIN(CASE WHEN name = 'session_first' THEN event_time_ms END),
                  MAX(CASE WHEN name = 'session_started' THEN 1 ELSE 0 END),
                  MIN(CASE WHEN {isReturn} THEN event_time_ms END), MAX(CASE WHEN {isReturn} THEN event_time_ms END)
                FROM events WHERE /*days*/ AND name IN ('session_first', 'session_started') GROUP BY event_day, idfm
                """;
        }
    }

    /// <summary>
    /// Builds the closed days of [<paramref name="from"/>, <paramref name="to"/>] that are missing
    /// or changed, after first sending back the built days that received events since the last look.
    /// </summary>
    public async Task RefreshAsync(DbConnection connection, long from, long to, long today, CancellationToken cancellation)
    {
        await _refreshing.WaitAsync(cancellation);
        try
        {
            if (!_created)
            {
                await ServiceStore.Execute(connection, null, SCHEMA);
                _created = true;
            }
            await InvalidateChangedDaysAsync(connection, cancellation);
            var built = new HashSet<long>();
            await using (var command = ServiceStore.Command(connection, null, "SELECT day FROM dashboard_rollup_days WHERE day >= @from AND day <= @to",
                ("from", from), ("to", to)))
            await using (var reader = await command.ExecuteReaderAsync(cancellation))
            {
                while (await reader.ReadAsync(cancellation))
                    built.Add(reader.GetInt64(0));
            }
            for (var day = from; day <= Math.Min(to, today - 1); day++)
            {
                if (!built.Contains(day))
                    await BuildAsync(connection, day, cancellation);
            }
        }
        finally
        {
            _refreshing.Release();
        }
    }

    private async Task InvalidateChangedDaysAsync(DbConnection connection, CancellationToken cancellation)
    {
        var latest = ToLong(await ServiceStore.Scalar(connection, null, "SELECT COALESCE(MAX(id), 0) FROM events"));
        var watermark = await ServiceStore.Scalar(connection, null, "SELECT last_event_id FROM dashboard_rollup_watermark WHERE id = 1");
        if (watermark is not null && ToLong(watermark) == latest)
            return;
        var anyBuilt = await ServiceStore.Scalar(connection, null, "SELECT day FROM dashboard_rollup_days LIMIT 1") is not null;
        await using var transaction = await store.BeginWriteAsync(connection, cancellation);
        if (watermark is not null && anyBuilt)
        {
            // Only the days already built can be stale; the rest will be built from the events as they are now.
            await ServiceStore.Execute(connection, transaction, """
                DELETE FROM dashboard_rollup_days WHERE day IN (SELECT DISTINCT event_day FROM events WHERE id > @seen AND id <= @latest)
                """, ("seen", ToLong(watermark)), ("latest", latest));
        }
        await ServiceStore.Execute(connection, transaction, watermark is null
            ? "INSERT INTO dashboard_rollup_watermark (id, last_event_id) VALUES (1, @latest)"
            : "UPDATE dashboard_rollup_watermark SET last_event_id = @latest WHERE id = 1", ("latest", latest));
        await transaction.CommitAsync(cancellation);
    }

    private async Task BuildAsync(DbConnection connection, long day, CancellationToken cancellation)
    {
        var oneDay = "event_day = @day";
        await using var transaction = await store.BeginWriteAsync(connection, cancellation);
        foreach (var table in TABLES)
            await ServiceStore.Execute(connection, transaction, $"DELETE FROM {table} WHERE day = @day", ("day", day));
        await ServiceStore.Execute(connection, transaction, "INSERT INTO dashboard_day_names (day, name, events) " + Fill(DayNamesSource, oneDay), ("day", day));
        await ServiceStore.Execute(connection, transaction, "INSERT INTO dashboard_day_toys (day, name, item, idfm) " + Fill(DayToysSource, oneDay), ("day", day));
        await ServiceStore.Execute(connection, transaction,
            "INSERT INTO dashboard_day_installations (day, idfm, first_ms, started, return_min_ms, return_max_ms) " + Fill(DayInstallationsSource, oneDay), ("day", day));
        await ServiceStore.Execute(connection, transaction, "INSERT INTO dashboard_rollup_days (day) VALUES (@day)", ("day", day));
        await transaction.CommitAsync(cancellation);
    }

    // The built rows for days before @live, and the same select over the events from @live on;
    // the caller binds @from, @to and @live (today, or the range's start if that is later).
    private static string Rows(string built, string source) =>
        $"({built} WHERE day >= @from AND day <= @to AND day < @live UNION ALL {Fill(source, "event_day >= @live AND event_day <= @to")})";

    private static string Fill(string source, string condition) => source.Replace("/*days*/", condition, StringComparison.Ordinal);

    private static long ToLong(object? value) => Convert.ToInt64(value ?? 0L, CultureInfo.InvariantCulture);
}
