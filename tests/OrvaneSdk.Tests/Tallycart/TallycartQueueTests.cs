/*
 * Drives the Tallycart event and user property queues through `SdkFixture` to check which items a
 * full queue keeps, how drops are counted and logged, and how changes reach the store. A loopback
 * collector answers 503 to hold items in the queue or OK to let them drain. Tests push on the
 * SDK's main thread, step the manual clock past a write or upload, then compare the live queue
 * with the stored text. The store is shared by the harnesses of a test and notes which thread
 * wrote each text.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using OrvaneSdk.Core;
using OrvaneSdk.Tests.Support;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Testing.Net;

namespace OrvaneSdk.Tests.Tallycart;

/// <summary>The queues' bound and their writes: what a long offline run costs the frame and the store.</summary>
public sealed class TallycartQueueTests : IDisposable
{
    private const string kStoredEvents = "@ORVANE_SDK/TALLYCART/ED";
    private const string kStoredCounters = "@ORVANE_SDK/EVENT_COUNTERS";

    private readonly LoopbackHttpServer _collector = new();
    private readonly RecordingStore _store = new();
    private readonly List<SdkFixture> _harnesses = [];

    public void Dispose()
    {
        // The harnesses go first, so their transports are closed while the collector still exists.
        foreach (var harness in _harnesses)
            harness.Dispose();
        _collector.Dispose();
    }

    private SdkFixture Started(int queueLimit)
    {
        var sdk = new SdkFixture(_store, new OrvaneOptions { CollectorUrl = _collector.BaseUrl, QueueLimit = queueLimit });
        // Added to the list before `Start`, so that a harness whose start-up throws is still
        // disposed.
        _harnesses.Add(sdk);
        sdk.Start();
        return sdk;
    }

    public static TheoryData<string> Queues => ["events", "user properties"];

    private static void Push(SdkFixture sdk, string queue, string name) => sdk.OnMain(() =>
    {
        if (queue == "events")
            sdk.Tallycart.TrackEvent(name, null);
        else
            sdk.Tallycart.SetUserProperty(name, 1);
    });

    private static string[] Queued(SdkFixture sdk, string queue) => queue == "events"
        ? sdk.Tallycart.Storage.Events.Values.Select(e => e.Name).ToArray()
        : sdk.Tallycart.Storage.UserProps.Values.Select(p => p.Name).ToArray();

    /// <summary>
    /// Reads the counter from the stored text and not from memory, so the store write must have
    /// run; a counter that was never raised has no entry and gives 0.
    /// </summary>
    private static int StoredCounter(SdkFixture sdk, string name) =>
        (int?)JsonNode.Parse(sdk.Store.GetString(kStoredCounters))![name] ?? 0;

    [Theory]
    [MemberData(nameof(Queues))]
    public void A_full_queue_drops_its_oldest_items_warns_once_per_burst_and_counts_every_drop(string queue)
    {
        var counter = queue == "events" ? "__tallycart_dropped_events__" : "__tallycart_dropped_user_props__";
        _collector.Respond(_ => new Reply(503));
        var sdk = Started(queueLimit: 3);
        sdk.StepFor(1);
        // Items already waiting are dropped first and raise the count. With one of them, six
        // pushes make seven items, three stay and four are dropped, which is the 3 + 1 expected
        // below.
        var startUp = Queued(sdk, queue).Length; // the start-up's own "__last_session__" property
        for (var i = 0; i < 6; i++)
            Push(sdk, queue, "a" + i);
        sdk.StepFor(0.3);

        Assert.Equal(["a3", "a4", "a5"], Queued(sdk, queue));
        Assert.Single(sdk.Log.Messages(LogLevel.Warning));
        Assert.Equal(3 + startUp, StoredCounter(sdk, counter));

        // Uploads catch up, the queue fills again: a second burst, a second warning.
        _collector.Respond(_ => Reply.Ok);
        // The queue has to empty before the next pushes, or they would belong to the first burst
        // and bring no second warning.
        sdk.StepUntil(() => Queued(sdk, queue).Length == 0, maxSeconds: 30);
        for (var i = 0; i < 5; i++)
            Push(sdk, queue, "b" + i);
        // Short enough that the three survivors are still queued, although the collector now
        // accepts uploads.
        sdk.StepFor(0.3);

        Assert.Equal(["b2", "b3", "b4"], Queued(sdk, queue));
        Assert.Equal(2, sdk.Log.Messages(LogLevel.Warning).Count);
        // The counter runs on across bursts: five pushes into an empty queue of three drop two
        // more, and 3 + 2 makes 5.
        Assert.Equal(5 + startUp, StoredCounter(sdk, counter));
    }

    [Fact]
    public void A_stored_queue_longer_than_the_limit_keeps_its_newest_items_and_is_written_trimmed()
    {
        var stored = new JsonObject();
        for (var i = 1; i <= 5; i++)
            stored[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new JsonObject { ["Name"] = "e" + i, ["Params"] = null, ["Timestamp"] = i };
        // Planted before the SDK starts, because the limit is to be applied to a queue loaded from
        // the store.
        _store.SetString(kStoredEvents, stored.ToJsonString());
        _collector.Respond(_ => new Reply(503));

        var sdk = Started(queueLimit: 3);
        sdk.StepFor(0.55);

        Assert.Equal(["e3", "e4", "e5"], sdk.Tallycart.Storage.Events.Values.Select(e => e.Name));
        // The surviving items keep their stored ids 3 to 5 and are not numbered anew from 1.
        Assert.Equal(["3", "4", "5"], JsonNode.Parse(_store.GetString(kStoredEvents))!.AsObject().Select(m => m.Key));
        Assert.Equal(2, StoredCounter(sdk, "__tallycart_dropped_events__"));
    }

    [Fact]
    public void Changes_falling_due_in_one_frame_make_one_write_and_it_runs_off_the_main_thread()
    {
        // The limit is far above the 50 events pushed, so no drop disturbs the count.
        var sdk = Started(queueLimit: 10_000);
        sdk.StepFor(1);
        // Forgets the start-up's writes, so that the single write found below belongs to the
        // burst.
        _store.Writes.Clear();
        // The test's own thread steps the frames, so it is the SDK's main thread here.
        var mainThread = Environment.CurrentManagedThreadId;
        for (var i = 0; i < 50; i++)
            Push(sdk, "events", "e" + i);
        // Each step ends by waiting for the store writer, so a write begun on another thread is
        // finished before the checks.
        sdk.StepFor(0.6);

        var write = Assert.Single(_store.Writes, w => w.Key == kStoredEvents);
        Assert.NotEqual(mainThread, write.Thread);
        Assert.Equal(50, JsonNode.Parse(write.Text)!.AsObject().Count);
    }

    /// <summary>A memory store that notes every text written, with the thread that wrote it.</summary>
    private sealed class RecordingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _inner = new();

        /// <summary>
        /// Concurrent because the main thread and the writer thread can both add to it.
        /// </summary>
        public ConcurrentQueue<(string Key, string Text, int Thread)> Writes { get; } = new();

        public bool HasKey(string key) => _inner.HasKey(key);

        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => _inner.SetInt(key, value);

        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

        public void SetString(string key, string value)
        {
            // Noted on the calling thread before the text is passed on, so the id is that of
            // whoever asked for the write.
            Writes.Enqueue((key, value, Environment.CurrentManagedThreadId));
            _inner.SetString(key, value);
        }

        public void DeleteKey(string key) => _inner.DeleteKey(key);

        public IReadOnlyList<PreferenceEntry> Entries() => _inner.Entries();
    }
}
