/*
 * Inserts single events and assignments straight into a store, so a test controls the exact time
 * of each row. Times are Unix milliseconds built from Day and HOUR_MS, while the event_day column
 * is derived from them through ServiceStore.DayOf. LaunchAsync builds on EventAsync, and each
 * insert opens its own connection and is finished when the call returns.
 */
using System.Data.Common;
using Squishbox.Services.Storage;

namespace Squishbox.Services.Dashboard.Tests.Queries;

/// <summary>Hand-written rows for query tests: one call per event, times in whole days and hours from a fixed start.</summary>
public sealed class StoreRows(ServiceStore store)
{
    public const long DAY_MS = 86_400_000, HOUR_MS = 3_600_000;

    /// <summary>A Monday at midnight UTC, far from any real clock.</summary>
    public static readonly long Start = new DateTimeOffset(2026, 3, 2, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();

    /// <summary>
    /// Gives milliseconds, not a day number: Day(40.5) is Start + 3,499,200,000, noon on day 40.
    /// Negative values fall before Start.
    /// </summary>
    public static long Day(double days) => Start + (long)(days * DAY_MS);

    public async Task EventAsync(string idfm, string name, long time, string? parameters = null)
    {
        await using var connection = await store.OpenAsync();
        await using var command = connection.CreateCommand();
        // received_ms repeats the event time, so a row inserted late carries no sign of it in its
        // timestamps.
        command.CommandText = """
            INSERT INTO events (event_key, idfm, name, params, event_time_ms, event_day, received_ms, source)
            VALUES (@k, @i, @n, @p, @t, @d, @t, 'test')
            """;
        // A new key per call makes two identical calls two separate events, which the counting
        // tests rely on.
        Add(command, "k", Guid.NewGuid().ToByteArray());
        Add(command, "i", idfm);
        Add(command, "n", name);
        // ADO.NET needs DBNull, not null, to store SQL NULL.
        Add(command, "p", (object?)parameters ?? DBNull.Value);
        Add(command, "t", time);
        Add(command, "d", ServiceStore.DayOf(time));
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>A launch as the hub reports it: session_first on the first, session_started with the session number as text.</summary>
    public async Task LaunchAsync(string idfm, int session, long time)
    {
        if (session == 1)
            await EventAsync(idfm, "session_first", time, """{"session_number":"1","retention_day":"0"}""");
        // One millisecond later, so a first launch has a definite order: session_first, then
        // session_started.
        await EventAsync(idfm, "session_started", time + 1, $$"""{"session_number":"{{session}}","retention_day":"0"}""");
    }

    public async Task AssignmentAsync(string idfm, int experiment, int variant, long time)
    {
        await using var connection = await store.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "INSERT INTO assignments (idfm, experiment_id, variant_id, source, received_ms) VALUES (@i, @e, @v, 'test', @t)";
        Add(command, "i", idfm);
        Add(command, "e", experiment);
        Add(command, "v", variant);
        Add(command, "t", time);
        await command.ExecuteNonQueryAsync();
    }

    private static void Add(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
