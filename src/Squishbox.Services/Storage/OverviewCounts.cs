using System.Text;

namespace Squishbox.Services.Storage;

/// <summary>
/// The dashboard overview's counts, kept by triggers on the events table, so they change in the
/// same transaction as the insert that stores an event: an upload, a replay that stores nothing
/// new, a script writing rows. An overview then reads a few thousand rows instead of every event.
/// </summary>
/// <remarks>
/// Distinct installations over any range of days come from <c>overview_reach</c>: each day an
/// installation was seen (<c>overview_seen</c>) is counted under the previous day it was seen, so
/// the installations seen in a range are the rows of its days whose previous day lies before it.
/// A day that arrives late, between two others, moves the later day's count to itself.
/// Cohorts hang on each installation's earliest <c>session_first</c> (<c>overview_firsts</c>); a
/// return counts once per slot (<c>overview_returns</c>), and an earlier first start arriving
/// late takes the installation's slots out of the old cohort and works them out again from its events.
/// </remarks>
internal static class OverviewCounts
{
    /// <summary>The previous day recorded for an installation's first day: before any real day.</summary>
    public const long NO_DAY = -99_999_999;

    /// <summary>The cohort slot counting the cohort's installations; slots 0–3 are days 0, 1, 7 and 30, slots 4–8 the elapsed brackets.</summary>
    public const int INSTALLATIONS_SLOT = -1;

    private const string SESSION_NAMES = "('session_first', 'session_started')";

    private const string REACH_KEY = "name, item, event_day, prev_day";

    public static string Schema(StoreKind kind)
    {
        var sql = new StringBuilder(Tables(kind));
        foreach (var statement in Backfill(kind))
            sql.Append(statement).Append(";\n");
        var triggers = kind == StoreKind.Sqlite ? SqliteEventTriggers().Concat(Triggers(kind)) : Triggers(kind);
        foreach (var group in triggers.GroupBy(t => (t.Table, t.Operation)))
            sql.Append(kind == StoreKind.Sqlite ? SqliteTriggers(group.Key, group) : PostgresTrigger(group.Key, group));
        if (kind == StoreKind.Postgres)
            sql.Append(POSTGRES_EVENTS_TRIGGER);
        return sql.ToString();
    }

    private static string Tables(StoreKind kind)
    {
        var (number, rowid) = kind == StoreKind.Sqlite ? ("INTEGER", " WITHOUT ROWID") : ("BIGINT", "");
        return $"""
            CREATE TABLE overview_day_names (event_day {number} NOT NULL, name TEXT NOT NULL, events {number} NOT NULL, PRIMARY KEY (event_day, name)){rowid};
            CREATE TABLE overview_seen (name TEXT NOT NULL, item TEXT NOT NULL, idfm TEXT NOT NULL, event_day {number} NOT NULL, PRIMARY KEY (name, item, idfm, event_day)){rowid};
            CREATE TABLE overview_reach (name TEXT NOT NULL, item TEXT NOT NULL, event_day {number} NOT NULL, prev_day {number} NOT NULL, installations {number} NOT NULL,
                PRIMARY KEY ({REACH_KEY})){rowid};
            CREATE TABLE overview_firsts (idfm TEXT PRIMARY KEY, first_day {number} NOT NULL, first_ms {number} NOT NULL){rowid};
            CREATE TABLE overview_returns (idfm TEXT NOT NULL, slot INTEGER NOT NULL, first_day {number} NOT NULL, PRIMARY KEY (idfm, slot)){rowid};
            CREATE TABLE overview_cohorts (first_day {number} NOT NULL, slot INTEGER NOT NULL, installations {number} NOT NULL, PRIMARY KEY (first_day, slot)){rowid};

            """;
    }

    // The same counts the triggers keep, worked out at once from the events already stored.
    private static IEnumerable<string> Backfill(StoreKind kind)
    {
        var item = Item(kind, "params");
        yield return "INSERT INTO overview_day_names (event_day, name, events) SELECT event_day, name, COUNT(*) FROM events GROUP BY event_day, name";
        yield return $"INSERT INTO overview_seen (name, item, idfm, event_day) SELECT DISTINCT name, '', idfm, event_day FROM events WHERE name IN {SESSION_NAMES}";
        yield return $"INSERT INTO overview_seen (name, item, idfm, event_day) SELECT DISTINCT name, {item}, idfm, event_day FROM events WHERE {IsToy("name")} AND {item} IS NOT NULL";
        yield return $"""
            INSERT INTO overview_reach ({REACH_KEY}, installations)
            SELECT name, item, event_day, prev_day, COUNT(*) FROM (
                SELECT name, item, event_day, COALESCE(LAG(event_day) OVER (PARTITION BY name, item, idfm ORDER BY event_day), {NO_DAY}) AS prev_day
                FROM overview_seen) x
            GROUP BY name, item, event_day, prev_day
            """;
        yield return "INSERT INTO overview_firsts (idfm, first_day, first_ms) SELECT idfm, MIN(event_day), MIN(event_time_ms) FROM events WHERE name = 'session_first' GROUP BY idfm";
        foreach (var returns in Returns(kind, "f.idfm", "f.first_day", "f.first_ms", "e", "overview_firsts f JOIN events e ON e.idfm = f.idfm", "e.name = 'session_started'"))
            yield return returns;
        yield return $"INSERT INTO overview_cohorts (first_day, slot, installations) SELECT first_day, {INSTALLATIONS_SLOT}, COUNT(*) FROM overview_firsts GROUP BY first_day";
        yield return "INSERT INTO overview_cohorts (first_day, slot, installations) SELECT first_day, slot, COUNT(*) FROM overview_returns GROUP BY first_day, slot";
    }

    // On SQLite each stored event updates its counts in place.
    private static IEnumerable<Trigger> SqliteEventTriggers()
    {
        const StoreKind KIND = StoreKind.Sqlite;
        var item = Item(KIND, "NEW.params");
        yield return new("events", "INSERT", null, [Increment("overview_day_names", "event_day, name", "NEW.event_day, NEW.name", "events")]);
        yield return new("events", "INSERT", $"NEW.name IN {SESSION_NAMES}",
            ["INSERT INTO overview_seen (name, item, idfm, event_day) VALUES (NEW.name, '', NEW.idfm, NEW.event_day) ON CONFLICT DO NOTHING"]);
        yield return new("events", "INSERT", $"{IsToy("NEW.name")} AND {item} IS NOT NULL",
            [$"INSERT INTO overview_seen (name, item, idfm, event_day) VALUES (NEW.name, {item}, NEW.idfm, NEW.event_day) ON CONFLICT DO NOTHING"]);
        yield return new("events", "INSERT", "NEW.name = 'session_first'", ["""
            INSERT INTO overview_firsts (idfm, first_day, first_ms) VALUES (NEW.idfm, NEW.event_day, NEW.event_time_ms)
            ON CONFLICT (idfm) DO UPDATE SET first_day = excluded.first_day, first_ms = excluded.first_ms WHERE excluded.first_ms < overview_firsts.first_ms
            """]);
        yield return new("events", "INSERT", $"NEW.name = 'session_started' AND {SessionNumber(KIND, "NEW.params")} > 1",
            [.. Returns(KIND, "f.idfm", "f.first_day", "f.first_ms", "NEW", "overview_firsts f", "f.idfm = NEW.idfm")]);
    }

    // PostgreSQL keeps every version of a row a transaction updated, so a statement of many events
    // updating the same day's count row once per event slows down with each: the events of one
    // statement are counted together, once per row of counts. Seen days and first starts still go
    // in one at a time, since their own triggers count each against the rows stored before it.
    private static readonly string POSTGRES_EVENTS_TRIGGER = $"""
        CREATE FUNCTION overview_events_insert() RETURNS trigger LANGUAGE plpgsql AS $body$
        DECLARE r record;
        BEGIN
        INSERT INTO overview_day_names (event_day, name, events) SELECT event_day, name, COUNT(*) FROM new_events GROUP BY event_day, name
        ON CONFLICT (event_day, name) DO UPDATE SET events = overview_day_names.events + excluded.events;
        FOR r IN SELECT DISTINCT name, '' AS item, idfm, event_day FROM new_events WHERE name IN {SESSION_NAMES}
            UNION SELECT DISTINCT name, {Item(StoreKind.Postgres, "params")}, idfm, event_day FROM new_events
            WHERE {IsToy("name")} AND {Item(StoreKind.Postgres, "params")} IS NOT NULL LOOP
        INSERT INTO overview_seen (name, item, idfm, event_day) VALUES (r.name, r.item, r.idfm, r.event_day) ON CONFLICT DO NOTHING;
        END LOOP;
        FOR r IN SELECT idfm, MIN(event_day) AS first_day, MIN(event_time_ms) AS first_ms FROM new_events WHERE name = 'session_first' GROUP BY idfm LOOP
        INSERT INTO overview_firsts (idfm, first_day, first_ms) VALUES (r.idfm, r.first_day, r.first_ms)
        ON CONFLICT (idfm) DO UPDATE SET first_day = excluded.first_day, first_ms = excluded.first_ms WHERE excluded.first_ms < overview_firsts.first_ms;
        END LOOP;
        {string.Concat(Returns(StoreKind.Postgres, "f.idfm", "f.first_day", "f.first_ms", "e", "new_events e JOIN overview_firsts f ON f.idfm = e.idfm",
            "e.name = 'session_started'").Select(s => s + ";\n"))}RETURN NULL;
        END
        $body$;
        CREATE TRIGGER overview_events_insert AFTER INSERT ON events REFERENCING NEW TABLE AS new_events FOR EACH STATEMENT EXECUTE FUNCTION overview_events_insert();

        """;

    private static IEnumerable<Trigger> Triggers(StoreKind kind)
    {
        string Seen(string what, string comparison) =>
            $"SELECT {what} FROM overview_seen s WHERE s.name = NEW.name AND s.item = NEW.item AND s.idfm = NEW.idfm AND s.event_day {comparison} NEW.event_day";
        var previous = Seen($"COALESCE(MAX(s.event_day), {NO_DAY})", "<");
        var next = Seen("MIN(s.event_day) AS next_day", ">");
        var addReach = $"ON CONFLICT ({REACH_KEY}) DO UPDATE SET installations = overview_reach.installations + 1";
        yield return new("overview_seen", "INSERT", null,
        [
            $"INSERT INTO overview_reach ({REACH_KEY}, installations) SELECT NEW.name, NEW.item, NEW.event_day, ({previous}), 1 WHERE TRUE {addReach}",
            $"""
            UPDATE overview_reach SET installations = installations - 1
            WHERE name = NEW.name AND item = NEW.item AND event_day = (SELECT x.next_day FROM ({next}) x) AND prev_day = ({previous})
            """,
            $"INSERT INTO overview_reach ({REACH_KEY}, installations) SELECT NEW.name, NEW.item, x.next_day, NEW.event_day, 1 FROM ({next}) x WHERE x.next_day IS NOT NULL {addReach}",
        ]);

        string[] Join(string firstDay) =>
        [
            Increment("overview_cohorts", "first_day, slot", $"{firstDay}, {INSTALLATIONS_SLOT}", "installations"),
            .. Returns(kind, "NEW.idfm", "NEW.first_day", "NEW.first_ms", "e", "events e",
                "e.idfm = NEW.idfm AND e.name = 'session_started' AND e.event_day >= NEW.first_day AND e.event_day <= NEW.first_day + 30"),
        ];
        yield return new("overview_firsts", "INSERT", null, Join("NEW.first_day"));
        yield return new("overview_firsts", "UPDATE", null,
        [
            $"UPDATE overview_cohorts SET installations = installations - 1 WHERE first_day = OLD.first_day AND slot = {INSTALLATIONS_SLOT}",
            "DELETE FROM overview_returns WHERE idfm = OLD.idfm",
            .. Join("NEW.first_day"),
        ]);
        yield return new("overview_returns", "INSERT", null, [Increment("overview_cohorts", "first_day, slot", "NEW.first_day, NEW.slot", "installations")]);
        yield return new("overview_returns", "DELETE", null,
            ["UPDATE overview_cohorts SET installations = installations - 1 WHERE first_day = OLD.first_day AND slot = OLD.slot"]);
    }

    // The slots one return fills for an installation whose first start is (firstDay, firstMs): a
    // session above the first, on or after that start, on a calendar day 0, 1, 7 or 30 after it,
    // and in the elapsed-day bracket it falls in within 30 days. `e` names the return's columns.
    private static IEnumerable<string> Returns(StoreKind kind, string idfm, string firstDay, string firstMs, string e, string from, string where)
    {
        var age = $"{e}.event_day - {firstDay}";
        var elapsed = $"({e}.event_time_ms - {firstMs}) / 86400000";
        var common = $"{where} AND {e}.event_time_ms >= {firstMs}" + (e == "NEW" ? "" : $" AND {SessionNumber(kind, e + ".params")} > 1");
        var insert = "INSERT INTO overview_returns (idfm, slot, first_day) SELECT DISTINCT";
        yield return $"""
            {insert} {idfm}, CASE {age} WHEN 0 THEN 0 WHEN 1 THEN 1 WHEN 7 THEN 2 WHEN 30 THEN 3 END, {firstDay} FROM {from}
            WHERE {common} AND {age} IN (0, 1, 7, 30) ON CONFLICT (idfm, slot) DO NOTHING
            """;
        yield return $"""
            {insert} {idfm}, CASE WHEN {elapsed} < 1 THEN 4 WHEN {elapsed} <= 3 THEN 5 WHEN {elapsed} <= 7 THEN 6 WHEN {elapsed} <= 14 THEN 7 ELSE 8 END, {firstDay}
            FROM {from} WHERE {common} AND {e}.event_day <= {firstDay} + 30 AND {elapsed} <= 30 ON CONFLICT (idfm, slot) DO NOTHING
            """;
    }

    private static string Increment(string table, string key, string values, string counter) =>
        $"INSERT INTO {table} ({key}, {counter}) VALUES ({values}, 1) ON CONFLICT ({key}) DO UPDATE SET {counter} = {table}.{counter} + 1";

    // The toys' opened and medal events; a range on the name first, which an index can use.
    private static string IsToy(string name) =>
        $"{name} >= 'item_' AND {name} < 'item`' AND ({name} LIKE '%!_opened' ESCAPE '!' OR {name} LIKE '%!_medal!_received' ESCAPE '!')";

    private static string Item(StoreKind kind, string column) =>
        kind == StoreKind.Sqlite ? $"CAST({Dialect.JsonText(kind, column, "item_name")} AS TEXT)" : Dialect.JsonText(kind, column, "item_name");

    private static string SessionNumber(StoreKind kind, string column) => Dialect.JsonInteger(kind, column, "session_number");

    private static string SqliteTriggers((string Table, string Operation) on, IEnumerable<Trigger> triggers) =>
        string.Concat(triggers.Select((t, i) => $"""
            CREATE TRIGGER overview_{on.Table}_{on.Operation.ToLowerInvariant()}_{i} AFTER {on.Operation} ON {on.Table} FOR EACH ROW{(t.When is null ? "" : " WHEN " + t.When)}
            BEGIN
            {string.Concat(t.Statements.Select(s => s + ";\n"))}END;

            """));

    // One function per table and operation: PL/pgSQL runs the same statements, each part under its condition.
    private static string PostgresTrigger((string Table, string Operation) on, IEnumerable<Trigger> triggers)
    {
        var name = $"overview_{on.Table}_{on.Operation.ToLowerInvariant()}";
        var body = string.Concat(triggers.Select(t =>
        {
            var statements = string.Concat(t.Statements.Select(s => s + ";\n"));
            return t.When is null ? statements : $"IF {t.When} THEN\n{statements}END IF;\n";
        }));
        return $"""
            CREATE FUNCTION {name}() RETURNS trigger LANGUAGE plpgsql AS $body$
            BEGIN
            {body}RETURN NULL;
            END
            $body$;
            CREATE TRIGGER {name} AFTER {on.Operation} ON {on.Table} FOR EACH ROW EXECUTE FUNCTION {name}();

            """;
    }

    private sealed record Trigger(string Table, string Operation, string? When, IReadOnlyList<string> Statements);
}
