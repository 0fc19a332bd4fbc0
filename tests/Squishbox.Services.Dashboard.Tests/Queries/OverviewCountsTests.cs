using System.Globalization;
using System.Text.Json;
using OrvaneSdk.Core.Wire;
using Squishbox.Services.Dashboard.Queries;
using Squishbox.Services.Storage;
using Squishbox.Testing.Postgres;
using static Squishbox.Services.Dashboard.Tests.Queries.StoreRows;

namespace Squishbox.Services.Dashboard.Tests.Queries;

/// <summary>
/// The overview read from the kept counts against the same overview worked out from the events,
/// on uploads that arrive shuffled, resent, with device clocks before the first start and first
/// starts that arrive after later sessions.
/// </summary>
[Collection(PostgresCollection.NAME)]
public sealed class OverviewCountsTests(PostgresFixture postgres)
{
    private const int DAYS = 45;
    private static readonly long FIRST_DAY = ServiceStore.DayOf(Day(0));
    private static readonly long LAST_DAY = ServiceStore.DayOf(Day(DAYS));

    // Whole span, ranges that start after many first starts (distinct counts must not include
    // earlier days), a single day, and a range past the data.
    private static readonly DayRange[] RANGES =
    [
        new(FIRST_DAY, LAST_DAY), new(FIRST_DAY + 10, FIRST_DAY + 24), new(FIRST_DAY + 3, FIRST_DAY + 3),
        new(FIRST_DAY + 31, LAST_DAY), new(FIRST_DAY - 5, FIRST_DAY + 1), new(LAST_DAY + 1, LAST_DAY + 30),
    ];

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public async Task Counts_kept_at_ingest_give_the_overview_worked_out_from_the_events(StoreKind kind)
    {
        await using var temp = await TempStore.CreateAsync(kind, postgres);
        var uploads = Uploads(seed: 3);
        await StoreAsync(temp.Store, uploads);
        // Resent uploads, as a client whose answer was lost sends them: nothing more to count.
        await StoreAsync(temp.Store, uploads.Where((_, i) => i % 5 == 0).ToList());

        await AssertSameAsLiveAsync(temp.Store);
    }

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public async Task A_store_from_before_the_counts_is_filled_on_upgrade_and_kept_after_it(StoreKind kind)
    {
        await using var temp = await TempStore.CreateAsync(kind, postgres, schemaVersion: 1);
        var uploads = Uploads(seed: 11);
        var before = uploads.Count * 2 / 3;
        await StoreAsync(temp.Store, uploads.Take(before).ToList());

        await temp.Store.MigrateAsync();
        await StoreAsync(temp.Store, uploads.Skip(before / 2).ToList());

        await AssertSameAsLiveAsync(temp.Store);
    }

    private static async Task AssertSameAsLiveAsync(ServiceStore store)
    {
        foreach (var range in RANGES)
        {
            var kept = await new OverviewQuery(store).LoadAsync(range, LAST_DAY);
            var live = await new LiveOverviewQuery(store).LoadAsync(range, LAST_DAY);
            Assert.True(live.Events > 0 || range.From > LAST_DAY, $"no events in {range}: the dataset does not reach it");
            Assert.Equal(JsonSerializer.Serialize(live), JsonSerializer.Serialize(kept));
        }
    }

    // Several uploads per transaction, as the write queue groups them, from four writers at once:
    // their transactions update the same count rows and must neither deadlock nor lose a count.
    private static async Task StoreAsync(ServiceStore store, List<EventUpload> uploads)
    {
        var groups = uploads.Chunk(7).ToList();
        await Parallel.ForEachAsync(Enumerable.Range(0, 4), async (writer, cancellation) =>
        {
            await using var connection = await store.OpenAsync(cancellation);
            foreach (var group in groups.Where((_, i) => i % 4 == writer))
            {
                await using var transaction = await store.BeginWriteAsync(connection, cancellation);
                foreach (var upload in group)
                    await store.InsertEventsAsync(connection, transaction, upload);
                await transaction.CommitAsync(cancellation);
            }
        });
    }

    private static List<EventUpload> Uploads(int seed)
    {
        var random = new Random(seed);
        var uploads = new List<EventUpload>();
        for (var i = 0; i < 120; i++)
        {
            var idfm = string.Create(CultureInfo.InvariantCulture, $"install-{seed}-{i:d3}");
            var events = Player(random, i, Day(random.NextDouble() * DAYS));
            // Each session's events go up in their own upload; shuffled below, so a return can
            // arrive before its first start and an earlier first start after a later one.
            foreach (var chunk in events.Chunk(random.Next(3, 12)))
            {
                var device = new DeviceArgs("android", "", null, idfm, "");
                uploads.Add(new EventUpload("test", device, "0.1.0", "Linux", chunk, chunk.Max(e => e.TimeMs) + 1000));
            }
        }

        return [.. uploads.OrderBy(_ => random.Next())];
    }

    private static List<EventRow> Player(Random random, int index, long t0)
    {
        var events = new List<EventRow>();
        void Add(string name, long time, string? parameters) =>
            events.Add(new EventRow(Guid.NewGuid().ToByteArray(), name, parameters, Math.Min(time, Day(DAYS + 0.99))));
        string Session(int number) => number % 7 == 3
            ? $$"""{"session_number":{{number}}}"""  // a number, not the hub's text
            : $$"""{"session_number":"{{number}}"}""";

        Add("session_first", t0, Session(1));
        Add("session_started", t0 + 1, Session(1));
        if (index % 17 == 0) // a second first start, a few days later (a reinstall keeping its id)
            Add("session_first", t0 + (3 * DAY_MS), Session(1));
        if (index % 11 == 0) // a device clock behind: a return stamped before the first start
            Add("session_started", t0 - (2 * HOUR_MS), Session(2));
        var session = 1;
        // Returns at random times and on the edges of the day numbers and brackets.
        double[] edges = [1, 3, 4, 7, 8, 14, 15, 30, 31];
        var returns = Enumerable.Range(0, random.Next(0, 9)).Select(_ => random.NextDouble() * 33)
            .Concat(index % 4 == 0 ? edges.Select(d => d - (index % 8 == 0 ? 0 : 1e-7)) : []).Order();
        foreach (var days in returns)
        {
            var time = t0 + (long)(days * DAY_MS);
            Add("session_started", time, Session(++session));
            Add("main_menu_opened", time + 500, null);
            if (random.NextDouble() < 0.5)
                Add("applovin_inter_load_start", time + 900, Session(session));
            if (random.NextDouble() < 0.3)
                Add("session_started", time + 2000, """{"session_number":"x"}""");
            foreach (var toy in new[] { "bunny", "kitty", "7" }.Where(_ => random.NextDouble() < 0.4))
            {
                var item = toy == "7" ? """{"item_name":7}""" : $$"""{"item_name":"{{toy}}"}""";
                Add("item_critters_opened", time + 5000, item);
                if (random.NextDouble() < 0.5)
                    Add("item_critters_medal_received", time + 9000, item);
                Add("item_critters_reward_started", time + 4000, item);
            }

            if (random.NextDouble() < 0.1)
                Add("item_sweets_opened", time + 6000, null);
        }

        return events;
    }
}
