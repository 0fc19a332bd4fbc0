/*
 * Reads pages of stored events and the list of event names from the store. PageAsync fetches one
 * page in the direction its cursor asks for, then finds out whether rows exist on both sides, so
 * the page can offer its links. ReadAsync builds and runs the statement for the page itself and,
 * through AnyAsync with a limit of one, for those checks. Each public call opens its own
 * connection and disposes it at the end.
 */
using System.Data.Common;
using System.Text;
using Squishbox.Services.Storage;

namespace Squishbox.Services.Dashboard.Queries;

/// <summary>
/// The live tail: the newest stored events first, a page at a time by keyset on the row id, so any
/// page costs one index range however deep it is. The statement is put together from constant
/// pieces; the operator's filters only ever travel as parameters.
/// </summary>
public sealed class EventsQuery(ServiceStore store)
{
    private const int MAX_NAMES = 500;

    /// <summary>
    /// Starts at the smallest name and repeatedly looks up the smallest one greater than the last.
    /// Past the final name the lookup yields NULL, which ends the recursion and is filtered out at
    /// the end, so an empty table gives no rows. For stored names a, a, b the steps are a, b, NULL.
    /// The counter n stops the walk after MAX_NAMES steps.
    /// </summary>
    private static readonly string NAMES = $"""
        WITH RECURSIVE names(name, n) AS (
            SELECT MIN(name), 1 FROM events
            UNION ALL
            SELECT (SELECT MIN(e.name) FROM events e WHERE e.name > names.name), n + 1 FROM names WHERE names.name IS NOT NULL AND n < {MAX_NAMES})
        SELECT name FROM names WHERE name IS NOT NULL
        """;

    public async Task<EventPage> PageAsync(EventFilter filter, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(filter);
        await using var connection = await store.OpenAsync(cancellation);
        // With After set, the page is read upwards from the cursor; otherwise downwards, from
        // Before or from the newest row.
        var newerFirst = filter.After is null;
        // One row beyond the page is requested to learn whether more follow in this direction
        // without a second query.
        var rows = await ReadAsync(connection, filter, newerFirst, EventFilter.PAGE_SIZE + 1, cancellation);
        var more = rows.Count > EventFilter.PAGE_SIZE;
        if (more)
            rows.RemoveAt(rows.Count - 1);
        // Rows after the cursor are read in ascending order to get those next to it. With After =
        // 100 and ids up to 200, ids 101 to 151 are read, 151 is dropped, and reversing gives 150
        // down to 101.
        if (!newerFirst)
            rows.Reverse();
        // The check uses Before - 1 because After is exclusive: for Before = 101 it asks for id >
        // 100, which includes row 101 itself. Without a Before cursor this is the newest page, and
        // nothing newer is reported.
        var hasNewer = newerFirst ? filter.Before is not null && await AnyAsync(connection, filter with { Before = null, After = filter.Before - 1 }, cancellation) : more;
        // After the reversal the last row has the smallest id, so it is the cursor for older rows.
        // An empty page has no such row and reports none.
        var hasOlder = newerFirst ? more : rows.Count > 0 && await AnyAsync(connection, filter with { After = null, Before = rows[^1].Id }, cancellation);
        return new EventPage(rows, hasNewer, hasOlder);
    }

    /// <summary>
    /// The distinct event names stored, for the name filter's suggestions: one index seek per name
    /// (each the next name after the last), where a plain DISTINCT would read every row.
    /// </summary>
    public async Task<List<string>> NamesAsync(CancellationToken cancellation = default)
    {
        await using var connection = await store.OpenAsync(cancellation);
        await using var command = ServiceStore.Command(connection, null, NAMES);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        var names = new List<string>();
        while (await reader.ReadAsync(cancellation))
            names.Add(reader.GetString(0));
        return names;
    }

    private static async Task<bool> AnyAsync(DbConnection connection, EventFilter filter, CancellationToken cancellation) =>
        (await ReadAsync(connection, filter, filter.After is null, 1, cancellation)).Count > 0;

    private static async Task<List<StoredEvent>> ReadAsync(DbConnection connection, EventFilter filter, bool newestFirst, int limit, CancellationToken cancellation)
    {
        // The column order is the contract with the reader indexes below. The always-true
        // condition lets each filter simply append its own AND.
        var sql = new StringBuilder("SELECT id, idfm, name, params, event_time_ms, received_ms, app_version FROM events WHERE 1 = 1");
        var parameters = new List<(string, object?)>();
        void Where(string condition, string name, object value)
        {
            sql.Append(" AND ").Append(condition);
            parameters.Add((name, value));
        }
        if (!string.IsNullOrEmpty(filter.Name))
            Where("name = @name", "name", filter.Name);
        if (!string.IsNullOrEmpty(filter.Installation))
            Where("idfm = @idfm", "idfm", filter.Installation);
        if (filter.Before is { } before)
            Where("id < @before", "before", before);
        if (filter.After is { } after)
            Where("id > @after", "after", after);
        sql.Append(newestFirst ? " ORDER BY id DESC" : " ORDER BY id ASC").Append(" LIMIT @limit");
        parameters.Add(("limit", limit));

        await using var command = ServiceStore.Command(connection, null, sql.ToString(), [.. parameters]);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        var rows = new List<StoredEvent>();
        while (await reader.ReadAsync(cancellation))
        {
            rows.Add(new StoredEvent(reader.GetInt64(0), reader.GetString(1), reader.GetString(2),
                reader.IsDBNull(3) ? null : reader.GetString(3), reader.GetInt64(4), reader.GetInt64(5),
                reader.IsDBNull(6) ? null : reader.GetString(6)));
        }
        return rows;
    }
}
