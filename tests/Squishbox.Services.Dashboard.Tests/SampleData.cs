/*
 * Fills a store with generated players for tests that need volume. SeedAsync walks through the
 * installations, and for each writes a first session, an experiment assignment, thinning returns
 * and finally the installation row. Its nested Writer holds three reusable insert commands, bound
 * to whichever transaction SeedAsync has open. Times, ids and choices come from one seeded Random,
 * so the order of draws is part of the result; event keys are new Guids outside the seed.
 */
using System.Data.Common;
using System.Globalization;
using Squishbox.Services.Storage;

namespace Squishbox.Services.Dashboard.Tests;

/// <summary>
/// A month of plausible players, written straight into a store: first starts spread over the days,
/// returns that thin out with time, toys opened and medals earned, ad steps, and one running
/// experiment whose second variant converts better. Seeded, so every run writes the same rows.
/// </summary>
public static class SampleData
{
    public const int EXPERIMENT_ID = 1;
    private const int PLAYERS_PER_COMMIT = 2000;
    private const long DAY_MS = 86_400_000;

    /// <summary>
    /// The experiment's id equals EXPERIMENT_ID and its variant ids, 1 and 2, are the values
    /// SeedAsync draws; change them together.
    /// </summary>
    public const string DOCUMENT = """
        {"remote_config":{"parameters":[
          {"id":1,"key":"onboardingSquishAlias","value":"strawberry_mochi","description":"the first-launch toy","conditions":[{"value":"bunny","condition_id":1}]},
          {"id":2,"key":"squishLevelGoal","value":10,"description":"points for a medal","conditions":[]},
          {"id":3,"key":"categoriesSorting","value":["sweets","critters","dreamy"],"description":"category order","conditions":[]}],
         "conditions":[{"id":1,"name":"returning players","priority":1,"segments":[],"performed_events":[]}]},
         "experiments":[{"id":1,"name":"Medal goal 8 against 10","description":"","status":"running","new_users_only":true,"percentage":100,
           "variants":[{"id":1,"name":"control","percentage":50,"parameters":[]},
                       {"id":2,"name":"goal 8","percentage":50,"parameters":[{"key":"squishLevelGoal","value":8,"use_default_value":false}]}],
           "segments":[],"performed_events":[]}]}
        """;

    /// <summary>
    /// Drawn by index with equal chance, so reordering or extending the list changes what a given
    /// seed produces. SessionAsync treats "kitty" specially, by name.
    /// </summary>
    private static readonly (string Category, string Toy)[] TOYS =
    [
        ("sweets", "strawberry_mochi"), ("sweets", "glazed_donut"), ("sweets", "star_cookie"),
        ("critters", "bunny"), ("critters", "kitty"), ("dreamy", "cloud_puff"),
    ];

    /// <summary>Writes <paramref name="installations"/> players whose first starts fall in the <paramref name="days"/> days before <paramref name="nowMs"/>; returns the events written.</summary>
    public static async Task<long> SeedAsync(ServiceStore store, int installations, int days, long nowMs, int seed = 7)
    {
        ArgumentNullException.ThrowIfNull(store);
        // One generator serves all players: an added or removed draw shifts everything generated
        // after it.
        var random = new Random(seed);
        await using var connection = await store.OpenAsync();
        // Replaced at each batch, hence disposed by hand instead of with await using.
        var transaction = await store.BeginWriteAsync(connection);
        await using var writer = new Writer(connection, transaction);
        long written = 0;
        for (var i = 0; i < installations; i++)
        {
            // A commit every few thousand players: PostgreSQL slows down on a count row that one
            // transaction updates many thousand times, as one transaction of millions of events would.
            if (i > 0 && i % PLAYERS_PER_COMMIT == 0)
            {
                await transaction.CommitAsync();
                await transaction.DisposeAsync();
                transaction = await store.BeginWriteAsync(connection);
                // The commands still point at the finished transaction, so they must be moved to
                // the new one before the next insert.
                writer.Use(transaction);
            }

            // Seed and index form the first group, which keeps ids distinct within a run: seed 7
            // and player 10 give "0700000a-…".
            var idfm = string.Create(CultureInfo.InvariantCulture, $"{seed:x2}{i:x6}-0000-4000-8000-{random.NextInt64(1L << 40):x12}");
            // The exponent below 1 pushes draws towards 1, so starts lean to the older end: a draw
            // of 0.5 becomes 0.574, about 23 days back when days is 40.
            var t0 = nowMs - (long)(Math.Pow(random.NextDouble(), 0.8) * days * DAY_MS);
            var variant = random.Next(2) + 1;
            written += await writer.FirstSessionAsync(random, idfm, t0, variant, nowMs);
            await writer.AssignmentAsync(idfm, variant, t0 + 500);
            var session = 1;
            var last = t0;
            for (var day = 0; day <= 30; day++)
            {
                // Days count from the player's first start, not from midnight. The return falls 1
                // to 13 hours into each 24-hour span, so times rise from one pass to the next.
                var time = t0 + day * DAY_MS + random.NextInt64(DAY_MS / 2) + 3_600_000;
                // The chance of a return is 0.5 on day 0, about 0.22 on day 6 and 0.05 on day 30.
                // Past nowMs the second draw is skipped, so nowMs also affects the sequence.
                if (time >= nowMs || random.NextDouble() > 0.45 * Math.Exp(-day / 6.0) + 0.05)
                    continue;
                // Raised only when a return happens, so session numbers run without gaps.
                written += await writer.SessionAsync(random, idfm, time, ++session);
                last = time;
            }
            // Written last because last_seen_ms, the start of the latest session, is known only
            // now.
            await writer.InstallationAsync(idfm, t0, last);
        }
        // Commits the players since the last batch, or all of them when there were 2,000 or fewer.
        await transaction.CommitAsync();
        await transaction.DisposeAsync();
        return written;
    }

    private sealed class Writer : IAsyncDisposable
    {
        private readonly DbCommand _event;
        private readonly DbCommand _installation;
        private readonly DbCommand _assignment;

        public Writer(DbConnection connection, DbTransaction transaction)
        {
            // The names are listed in the order in which EventAsync passes its values; Run fills
            // them by position, so the two must change together.
            _event = Prepare(connection, transaction, """
                INSERT INTO events (event_key, idfm, name, params, event_time_ms, event_day, received_ms, app_version, os_version, user_props_id, source)
                VALUES (@k, @i, @n, @p, @t, @d, @r, '0.1.0', 'Linux', NULL, 'sample')
                """, "k", "i", "n", "p", "t", "d", "r");
            _installation = Prepare(connection, transaction, """
                INSERT INTO installations (idfm, platform, idfa, idfv, appsflyer_uid, app_version, os_version, first_seen_ms, last_seen_ms)
                VALUES (@i, 'android', '', NULL, '', '0.1.0', 'Linux', @f, @l)
                """, "i", "f", "l");
            _assignment = Prepare(connection, transaction,
                "INSERT INTO assignments (idfm, experiment_id, variant_id, source, received_ms) VALUES (@i, @e, @v, 'sample', @r)", "i", "e", "v", "r");
        }

        public async Task<long> FirstSessionAsync(Random random, string idfm, long t0, int variant, long nowMs)
        {
            var day = ServiceStore.DayOf(t0);
            long n = 0;
            n += await EventAsync(idfm, "session_first", $$"""{"cohort_day":{{day}},"session_number":"1","retention_day":"0"}""", t0);
            n += await SessionAsync(random, idfm, t0 + 5, 1);
            // The onboarding toy's medal: the second variant's lower goal makes it likelier within a day.
            if (random.NextDouble() < (variant == 1 ? 0.34 : 0.46))
            {
                // Between one minute and just over 12 hours after the start; a medal that would
                // fall at or after nowMs is dropped.
                var medal = t0 + 60_000 + random.NextInt64(DAY_MS / 2);
                if (medal < nowMs)
                    n += await EventAsync(idfm, "item_sweets_medal_received", """{"item_name":"strawberry_mochi","session_number":"1"}""", medal);
            }
            return n;
        }

        public async Task<long> SessionAsync(Random random, string idfm, long time, int session)
        {
            long n = 0;
            // A JSON fragment without braces, so it can stand alone inside a pair or follow
            // item_name.
            var common = string.Create(CultureInfo.InvariantCulture, $"\"session_number\":\"{session}\",\"retention_day\":\"0\"");
            n += await EventAsync(idfm, "session_started", "{" + common + "}", time);
            n += await EventAsync(idfm, "main_menu_opened", "{" + common + "}", time + 800);
            n += await EventAsync(idfm, "banner_complete", "{" + common + "}", time + 900);
            n += await EventAsync(idfm, "applovin_inter_load_start", "{" + common + "}", time + 1000);
            // Each step is written only if the one before it was, so the funnel can only narrow:
            // 0.85 of sessions load an ad and 0.85 × 0.6 = 0.51 show one.
            if (random.NextDouble() < 0.85)
            {
                n += await EventAsync(idfm, "applovin_inter_load_success", "{" + common + "}", time + 1500);
                if (random.NextDouble() < 0.6)
                {
                    n += await EventAsync(idfm, "applovin_inter_show", "{" + common + "}", time + 20_000);
                    n += await EventAsync(idfm, "applovin_inter_shown", "{" + common + "}", time + 20_300);
                }
            }
            n += await EventAsync(idfm, "applovin_rewarded_load_start", "{" + common + "}", time + 1100);
            if (random.NextDouble() < 0.9)
                n += await EventAsync(idfm, "applovin_rewarded_load_success", "{" + common + "}", time + 1700);
            var toys = random.Next(3);
            for (var k = 0; k < toys; k++)
            {
                var (category, toy) = TOYS[random.Next(TOYS.Length)];
                var item = $"{{\"item_name\":\"{toy}\",{common}}}";
                // Toys open 30 and 90 seconds into the session, leaving room for a medal 40
                // seconds after the first.
                var at = time + 30_000 + k * 60_000;
                n += await EventAsync(idfm, $"item_{category}_opened", item, at);
                if (toy == "kitty")
                {
                    // The reward steps are dated before the opening although inserted after it;
                    // insertion order is not time order.
                    n += await EventAsync(idfm, $"item_{category}_reward_started", item, at - 5000);
                    if (random.NextDouble() < 0.8)
                        n += await EventAsync(idfm, $"item_{category}_reward_received", item, at - 1000);
                }
                if (random.NextDouble() < 0.4)
                    n += await EventAsync(idfm, $"item_{category}_medal_received", item, at + 40_000);
            }
            return n;
        }

        public void Use(DbTransaction transaction)
        {
            foreach (var command in new[] { _event, _installation, _assignment })
                command.Transaction = transaction;
        }

        public Task AssignmentAsync(string idfm, int variant, long time) => Run(_assignment, idfm, EXPERIMENT_ID, variant, time);

        public Task InstallationAsync(string idfm, long first, long last) => Run(_installation, idfm, first, last);

        /// <summary>
        /// Disposes the commands only; the connection and transactions belong to SeedAsync.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            await _event.DisposeAsync();
            await _installation.DisposeAsync();
            await _assignment.DisposeAsync();
        }

        private async Task<long> EventAsync(string idfm, string name, string parameters, long time)
        {
            // Received two seconds after it happened, with event_day derived from the event time.
            // The constant 1 returned lets callers sum the rows written.
            await Run(_event, Guid.NewGuid().ToByteArray(), idfm, name, parameters, time, ServiceStore.DayOf(time), time + 2000);
            return 1;
        }

        /// <summary>
        /// Overwrites the parameters of a shared command, so a call must be awaited before the same
        /// command is used again.
        /// </summary>
        private static async Task Run(DbCommand command, params object[] values)
        {
            for (var i = 0; i < values.Length; i++)
                command.Parameters[i].Value = values[i];
            await command.ExecuteNonQueryAsync();
        }

        private static DbCommand Prepare(DbConnection connection, DbTransaction transaction, string sql, params string[] names)
        {
            var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = sql;
            foreach (var name in names)
            {
                var parameter = command.CreateParameter();
                parameter.ParameterName = name;
                command.Parameters.Add(parameter);
            }
            return command;
        }
    }
}
