/*
 * Stores uploaded events, user properties and experiment assignments, and saves configuration
 * documents. The three upload methods work inside the caller's connection and open transaction and
 * leave the commit to the caller, while SaveDocumentAsync opens and commits its own. Each upload
 * method touches the installations row first, then inserts rows whose conflict clause skips stored
 * keys, so the result tells only of new rows. Events take one of two routes by Kind: multi-row
 * VALUES statements for SQLite, arrays through unnest for PostgreSQL. Events copy the
 * installation's current user_props_id, so a property set must be inserted before the events that
 * should refer to it.
 */
using System.Data.Common;
using NpgsqlTypes;
using OrvaneSdk.Core.Wire;

namespace Squishbox.Services.Storage;

public sealed partial class ServiceStore
{
    /// <summary>
    /// DayOf divides by this and rounds down: 86,399,999 is day 0, 86,400,000 is day 1, and -1 is
    /// day -1, where plain integer division would give 0.
    /// </summary>
    private const long DAY_MS = 86_400_000;

    private const string UPSERT_INSTALLATION = """
        INSERT INTO installations (idfm, platform, idfa, idfv, appsflyer_uid, app_version, os_version, first_seen_ms, last_seen_ms)
        VALUES (@i, @platform, @idfa, @idfv, @af, @av, @ov, @r, @r)
        ON CONFLICT (idfm) DO UPDATE SET
            platform = excluded.platform, idfa = excluded.idfa, idfv = excluded.idfv, appsflyer_uid = excluded.appsflyer_uid,
            app_version = COALESCE(excluded.app_version, installations.app_version),
            os_version = COALESCE(excluded.os_version, installations.os_version),
            last_seen_ms = CASE WHEN excluded.last_seen_ms > installations.last_seen_ms THEN excluded.last_seen_ms ELSE installations.last_seen_ms END
        """;

    /// <summary>
    /// Both engines append their rows to this text, so the VALUES tuple and the SELECT list must
    /// keep this column order. The trailing space separates it from what follows.
    /// </summary>
    private const string INSERT_EVENT_COLUMNS =
        "INSERT INTO events (event_key, idfm, name, params, event_time_ms, event_day, received_ms, app_version, os_version, user_props_id, source) ";

    /// <summary>The UTC day number (days since 1970-01-01) of a Unix time in milliseconds.</summary>
    public static long DayOf(long unixMs) => (long)Math.Floor(unixMs / (double)DAY_MS);

    /// <summary>Stores the events not stored before; returns how many were new.</summary>
    internal async Task<int> InsertEventsAsync(DbConnection connection, DbTransaction transaction, EventUpload upload)
    {
        // Comes before the empty check, so an upload without events still refreshes the
        // installation.
        await UpsertInstallation(connection, transaction, upload.Device, upload.AppVersion, upload.OsVersion, upload.ReceivedMs);
        if (upload.Events.Count == 0)
            return 0;
        // Read once and given to every event of the upload; null while the installation has no
        // property set, and then stored as NULL.
        var propertiesId = await Scalar(connection, transaction, "SELECT user_props_id FROM installations WHERE idfm = @i", ("i", upload.Device.Idfm));
        return Kind == StoreKind.Postgres
            ? await InsertEventsPostgres(connection, transaction, upload, propertiesId)
            : await InsertEventsSqlite(connection, transaction, upload, propertiesId);
    }

    /// <summary>Stores a set of user properties unless it was stored before; a new set becomes the installation's current one.</summary>
    internal async Task<bool> InsertPropertiesAsync(DbConnection connection, DbTransaction transaction, PropertyUpload upload)
    {
        // Property uploads bring no versions here; the nulls make COALESCE keep the stored ones.
        await UpsertInstallation(connection, transaction, upload.Device, null, null, upload.ReceivedMs);
        // RETURNING gives a row only for an actual insert, so a null id means that the key was
        // already stored.
        var id = await Scalar(connection, transaction, """
            INSERT INTO user_property_sets (set_key, idfm, properties, source, received_ms) VALUES (@k, @i, @p, @s, @r)
            ON CONFLICT (set_key) DO NOTHING RETURNING id
            """, ("k", upload.Key), ("i", upload.Device.Idfm), ("p", upload.PropertiesJson), ("s", upload.Source), ("r", upload.ReceivedMs));
        // Stopping here keeps a replayed set from becoming current again: after sets A and B, a
        // second A leaves the installation on B.
        if (id is null)
            return false;
        await Execute(connection, transaction, "UPDATE installations SET user_props_id = @id WHERE idfm = @i", ("id", id), ("i", upload.Device.Idfm));
        return true;
    }

    /// <summary>Records each experiment's first reported variant for the installation; returns how many were new.</summary>
    internal async Task<int> InsertAssignmentsAsync(DbConnection connection, DbTransaction transaction, AssignmentUpload upload)
    {
        // The upload identifies the installation by idfm alone, so an unknown one gets a row with
        // blank details, which a later event or property upload fills in. A known one only has its
        // last_seen_ms moved forward.
        await Execute(connection, transaction, """
            INSERT INTO installations (idfm, platform, idfa, idfv, appsflyer_uid, first_seen_ms, last_seen_ms) VALUES (@i, '', '', NULL, '', @r, @r)
            ON CONFLICT (idfm) DO UPDATE SET
                last_seen_ms = CASE WHEN excluded.last_seen_ms > installations.last_seen_ms THEN excluded.last_seen_ms ELSE installations.last_seen_ms END
            """, ("i", upload.Idfm), ("r", upload.ReceivedMs));
        var added = 0;
        foreach (var variant in upload.Variants)
        {
            // The key is installation plus experiment, so variant 2 reported after variant 1
            // changes no row and adds 0, also when both are in one upload.
            added += await Execute(connection, transaction, """
                INSERT INTO assignments (idfm, experiment_id, variant_id, source, received_ms) VALUES (@i, @e, @v, @s, @r)
                ON CONFLICT (idfm, experiment_id) DO NOTHING
                """, ("i", upload.Idfm), ("e", variant.ExperimentId), ("v", variant.VariantId), ("s", upload.Source), ("r", upload.ReceivedMs));
        }

        return added;
    }

    /// <summary>Adds a document as the newest, current version; returns its version.</summary>
    public async Task<int> SaveDocumentAsync(string json, string author, long nowMs, CancellationToken cancellation = default)
    {
        await using var connection = await OpenAsync(cancellation);
        await using var transaction = await BeginWriteAsync(connection, cancellation);
        // The version is read and then inserted, so no other writer may come between. This mode
        // blocks writers until the transaction ends but lets plain reads go on; SQLite already
        // holds its write lock from BeginWriteAsync.
        if (Kind == StoreKind.Postgres)
            await Execute(connection, transaction, "LOCK TABLE config_documents IN EXCLUSIVE MODE");
        // An empty table gives 0 + 1 = 1. Convert takes whichever boxed integer the provider
        // returns; SQLite's is a long, which a direct cast to int would reject.
        var version = Convert.ToInt32(await Scalar(connection, transaction, "SELECT COALESCE(MAX(version), 0) + 1 FROM config_documents"), System.Globalization.CultureInfo.InvariantCulture);
        await Execute(connection, transaction, "INSERT INTO config_documents (version, document, author, created_ms) VALUES (@v, @d, @a, @t)",
            ("v", version), ("d", json), ("a", author), ("t", nowMs));
        // An exception before this point disposes the transaction uncommitted, so the version
        // number is not used up.
        await transaction.CommitAsync(cancellation);
        return version;
    }

    private static Task<int> UpsertInstallation(DbConnection connection, DbTransaction transaction, DeviceArgs device, string? appVersion, string? osVersion, long receivedMs) =>
        Execute(connection, transaction, UPSERT_INSTALLATION,
            ("i", device.Idfm), ("platform", device.Platform), ("idfa", device.Idfa), ("idfv", device.Idfv), ("af", device.AppsFlyerUid),
            ("av", appVersion), ("ov", osVersion), ("r", receivedMs));

    // Rows go in several to a statement: the cost of a SQLite statement's execution is mostly per
    // call, not per row. Kept small, since SQLite finds each named parameter by a linear search.
    private const int SQLITE_ROWS_PER_STATEMENT = 16;

    /// <summary>
    /// Built once, since every full batch uses the same text. It is made from constants alone, so
    /// its place among the static fields does not matter.
    /// </summary>
    private static readonly string SQLITE_EVENT_INSERT = SqliteEventInsertOf(SQLITE_ROWS_PER_STATEMENT);

    private static async Task<int> InsertEventsSqlite(DbConnection connection, DbTransaction transaction, EventUpload upload, object? propertiesId)
    {
        var rows = upload.Events;
        // Integer division rounds down to full batches: 35 events give 32, run as two statements
        // of 16, and the last 3 go below; 10 events give 0 and skip the first branch.
        var whole = rows.Count / SQLITE_ROWS_PER_STATEMENT * SQLITE_ROWS_PER_STATEMENT;
        var added = 0;
        if (whole > 0)
            added += await InsertEventRowsSqlite(connection, transaction, upload, propertiesId, SQLITE_EVENT_INSERT, SQLITE_ROWS_PER_STATEMENT, 0, whole);
        if (whole < rows.Count)
        {
            // The remainder needs its own text, because every placeholder in a statement must have
            // a row to fill it.
            var rest = rows.Count - whole;
            added += await InsertEventRowsSqlite(connection, transaction, upload, propertiesId, SqliteEventInsertOf(rest), rest, whole, rows.Count);
        }

        return added;
    }

    // Runs one prepared statement of `perStatement` rows over rows [from, to) of the upload.
    private static async Task<int> InsertEventRowsSqlite(DbConnection connection, DbTransaction transaction, EventUpload upload, object? propertiesId,
        string sql, int perStatement, int from, int to)
    {
        // Values shared by all rows are bound once here; the loops below touch only the per-row
        // ones.
        await using var command = Command(connection, transaction, sql,
            ("i", upload.Device.Idfm), ("r", upload.ReceivedMs), ("av", upload.AppVersion), ("ov", upload.OsVersion), ("u", propertiesId), ("s", upload.Source));
        // Five slots per row: row i, column offset c sits at i * 5 + c.
        var values = new DbParameter[perStatement * 5];
        for (var i = 0; i < perStatement; i++)
        {
            foreach (var (column, offset) in SQLITE_ROW_PARAMETERS)
                values[(i * 5) + offset] = AddParameter(command, column + i.ToString(System.Globalization.CultureInfo.InvariantCulture), null);
        }

        // Prepared after all parameters exist; each pass then only swaps values and executes.
        await command.PrepareAsync();
        var added = 0;
        // The range must be a whole multiple of perStatement, or the inner loop would read past
        // it. Both calls keep this: 0 to whole in sixteens, then the rest in a single pass.
        for (var start = from; start < to; start += perStatement)
        {
            for (var i = 0; i < perStatement; i++)
            {
                var row = upload.Events[start + i];
                values[i * 5].Value = row.Key;
                values[(i * 5) + 1].Value = row.Name;
                // Set directly on the parameter, so the null conversion in AddParameter does not
                // apply and is repeated here.
                values[(i * 5) + 2].Value = (object?)row.ParamsJson ?? DBNull.Value;
                values[(i * 5) + 3].Value = row.TimeMs;
                values[(i * 5) + 4].Value = DayOf(row.TimeMs);
            }

            added += command.ExecuteNonQuery(); // SQLite's async calls run synchronously anyway, at a cost per call
        }

        return added;
    }

    /// <summary>
    /// The letters must match the placeholders in SqliteEventInsertOf, and the offsets the order in
    /// which InsertEventRowsSqlite assigns values.
    /// </summary>
    private static readonly (string Column, int Offset)[] SQLITE_ROW_PARAMETERS = [("k", 0), ("n", 1), ("p", 2), ("t", 3), ("d", 4)];

    private static string SqliteEventInsertOf(int rows)
    {
        var sql = new System.Text.StringBuilder(INSERT_EVENT_COLUMNS).Append("VALUES ");
        for (var i = 0; i < rows; i++)
        {
            sql.Append(i == 0 ? "" : ", ").Append(System.Globalization.CultureInfo.InvariantCulture,
                $"(@k{i}, @i, @n{i}, @p{i}, @t{i}, @d{i}, @r, @av, @ov, @u, @s)");
        }

        return sql.Append(" ON CONFLICT (event_key) DO NOTHING").ToString();
    }

    // One statement per upload: the rows travel as arrays, which is what makes PostgreSQL fast here.
    private static async Task<int> InsertEventsPostgres(DbConnection connection, DbTransaction transaction, EventUpload upload, object? propertiesId)
    {
        // Index i in each of the five arrays is the same event; unnest pairs them by position, so
        // they must stay equally long.
        var count = upload.Events.Count;
        var keys = new byte[count][];
        var names = new string[count];
        var parameters = new string?[count];
        var times = new long[count];
        var days = new long[count];
        for (var i = 0; i < count; i++)
        {
            var row = upload.Events[i];
            (keys[i], names[i], parameters[i], times[i], days[i]) = (row.Key, row.Name, row.ParamsJson, row.TimeMs, DayOf(row.TimeMs));
        }

        // The scalar parameters repeat on each unnested row. The affected-row count leaves out
        // events skipped by the conflict clause, including a key repeated within the upload.
        await using var command = Command(connection, transaction,
            INSERT_EVENT_COLUMNS + """
            SELECT x.k, @i, x.n, x.p, x.t, x.d, @r, @av, @ov, @u, @s FROM unnest(@keys, @names, @params, @times, @days) AS x(k, n, p, t, d)
            ON CONFLICT (event_key) DO NOTHING
            """,
            ("i", upload.Device.Idfm), ("r", upload.ReceivedMs), ("av", upload.AppVersion), ("ov", upload.OsVersion), ("s", upload.Source));
        // The type is stated because a null id gives Npgsql nothing to infer bigint from.
        AddTyped(command, "u", propertiesId, NpgsqlDbType.Bigint);
        AddTyped(command, "keys", keys, NpgsqlDbType.Array | NpgsqlDbType.Bytea);
        AddTyped(command, "names", names, NpgsqlDbType.Array | NpgsqlDbType.Text);
        // Elements may be null; an event without parameters then stores NULL.
        AddTyped(command, "params", parameters, NpgsqlDbType.Array | NpgsqlDbType.Text);
        AddTyped(command, "times", times, NpgsqlDbType.Array | NpgsqlDbType.Bigint);
        AddTyped(command, "days", days, NpgsqlDbType.Array | NpgsqlDbType.Bigint);
        return await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Replaces only a null value as a whole; null elements inside an array pass through unchanged.
    /// </summary>
    private static void AddTyped(DbCommand command, string name, object? value, NpgsqlDbType type) =>
        command.Parameters.Add(new Npgsql.NpgsqlParameter(name, type) { Value = value ?? DBNull.Value });
}
