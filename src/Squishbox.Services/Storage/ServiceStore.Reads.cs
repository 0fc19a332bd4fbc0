/*
 * Reads the configuration documents and a summary computed straight from the stored events,
 * installations and assignments. Each public query method opens its own connection and disposes it
 * when done; the SQL then goes through Rows, which maps each row with a delegate, or through Count
 * for a single number. Delegates read columns by position, so a changed SELECT list needs its
 * delegate changed with it.
 */
using System.Data.Common;
using System.Globalization;

namespace Squishbox.Services.Storage;

public sealed partial class ServiceStore
{
    /// <summary>
    /// Day 0 is the day of an installation's first event of whatever name. One first seen on day
    /// 100 and active on 101 and 107 counts under day 0, 1 and 7 but not 30. The join yields a row
    /// per active day, hence COUNT(DISTINCT); a CASE that does not match gives null, which COUNT
    /// skips. The first day is itself active, so the day 0 count equals the installations.
    /// </summary>
    private const string RETENTION = """
        WITH firsts AS (SELECT idfm, MIN(event_day) AS d0 FROM events GROUP BY idfm),
             active AS (SELECT DISTINCT idfm, event_day FROM events)
        SELECT f.d0, COUNT(DISTINCT f.idfm),
               COUNT(DISTINCT CASE WHEN a.event_day = f.d0 THEN a.idfm END),
               COUNT(DISTINCT CASE WHEN a.event_day = f.d0 + 1 THEN a.idfm END),
               COUNT(DISTINCT CASE WHEN a.event_day = f.d0 + 7 THEN a.idfm END),
               COUNT(DISTINCT CASE WHEN a.event_day = f.d0 + 30 THEN a.idfm END)
        FROM firsts f JOIN active a ON a.idfm = f.idfm
        GROUP BY f.d0 ORDER BY f.d0
        """;

    /// <summary>
    /// Medals are totalled per installation before the join, so several medal events do not
    /// multiply the assignment rows that COUNT(*) counts. The LEFT JOIN keeps installations without
    /// medals: two assignments, one with 3 medals and one with none, give 2 and 3. An installation
    /// in two experiments adds its medals to both.
    /// </summary>
    private const string VARIANTS = """
        SELECT a.experiment_id, a.variant_id, COUNT(*), COALESCE(SUM(m.medals), 0)
        FROM assignments a
        LEFT JOIN (SELECT idfm, COUNT(*) AS medals FROM events WHERE name LIKE '%medal_received' GROUP BY idfm) m ON m.idfm = a.idfm
        GROUP BY a.experiment_id, a.variant_id ORDER BY a.experiment_id, a.variant_id
        """;

    /// <summary>"2026-12-24" for a UTC day number.</summary>
    public static string DayText(long day) => DateTime.UnixEpoch.AddDays(day).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// The highest version is the current one; null until a document is stored.
    /// </summary>
    public async Task<StoredDocument?> CurrentDocumentAsync(CancellationToken cancellation = default) =>
        (await ReadDocuments("SELECT version, document, author, created_ms FROM config_documents ORDER BY version DESC LIMIT 1", cancellation)).FirstOrDefault();

    /// <summary>Every version, newest first.</summary>
    public Task<List<StoredDocument>> DocumentsAsync(CancellationToken cancellation = default) =>
        ReadDocuments("SELECT version, document, author, created_ms FROM config_documents ORDER BY version DESC", cancellation);

    public async Task<Summary> SummaryAsync(CancellationToken cancellation = default)
    {
        await using var connection = await OpenAsync(cancellation);
        var events = await Count(connection, "SELECT COUNT(*) FROM events");
        var installations = await Count(connection, "SELECT COUNT(*) FROM installations");
        var sessions = await Count(connection, "SELECT COUNT(*) FROM events WHERE name = 'session_started'");
        // Day numbers count from 1970-01-01, so 20000 becomes "2024-10-04". A day without events
        // has no row, not a zero.
        var perDay = await Rows(connection, "SELECT event_day, COUNT(*) FROM events GROUP BY event_day ORDER BY event_day",
            r => new DayCount(DayText(r.GetInt64(0)), Long(r, 1)));
        var perName = await Rows(connection, "SELECT name, COUNT(*) FROM events GROUP BY name ORDER BY COUNT(*) DESC, name",
            r => new NameCount(r.GetString(0), Long(r, 1)));
        var retention = await Rows(connection, RETENTION,
            r => new RetentionRow(DayText(r.GetInt64(0)), Long(r, 1), Long(r, 2), Long(r, 3), Long(r, 4), Long(r, 5)));
        var variants = await Rows(connection, VARIANTS,
            r => new VariantRow(r.GetInt32(0), r.GetInt32(1), Long(r, 2), Long(r, 3)));
        return new Summary(events, installations, sessions, perDay, perName, retention, variants);
    }

    private async Task<List<StoredDocument>> ReadDocuments(string sql, CancellationToken cancellation)
    {
        await using var connection = await OpenAsync(cancellation);
        return await Rows(connection, sql, r => new StoredDocument(r.GetInt32(0), r.GetString(1), r.GetString(2), r.GetInt64(3)));
    }

    private static async Task<long> Count(DbConnection connection, string sql) =>
        Convert.ToInt64(await Scalar(connection, null, sql), CultureInfo.InvariantCulture);

    /// <summary>
    /// Converts because the providers return different types: PostgreSQL's SUM over a bigint
    /// arrives as a decimal, SQLite's as a long. A database null would throw, so a sum that can be
    /// empty needs COALESCE in its SQL.
    /// </summary>
    private static long Long(DbDataReader reader, int ordinal) => Convert.ToInt64(reader.GetValue(ordinal), CultureInfo.InvariantCulture);

    private static async Task<List<T>> Rows<T>(DbConnection connection, string sql, Func<DbDataReader, T> read)
    {
        await using var command = Command(connection, null, sql);
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<T>();
        while (await reader.ReadAsync())
            rows.Add(read(reader));
        return rows;
    }
}
