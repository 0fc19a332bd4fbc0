/*
 * Measures event tracking against a long stored queue. The queue text is built once per Queued
 * value, and before each iteration StartOffline puts it into a fresh in-memory store and starts a
 * new host, runtime and client on it. The benchmarks then track events inside a main-thread scope,
 * and one of them also steps the host far enough for the deferred write.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using OrvaneSdk.Core;
using OrvaneSdk.Tallycart;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Net;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Screen;
using Squishbox.Platform.Desktop.Platform;

namespace Squishbox.Benchmarks.Sdk;

/// <summary>
/// Cost of queueing an event while the collector is unreachable and the queue is long: the
/// call itself, and the call plus the deferred whole-queue write it leads to 500 ms later.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class TallycartTrackEventBenchmarks
{
    private const int CALLS = 1000;

    /// <summary>
    /// Shared by all calls, so building the parameters is not measured.
    /// </summary>
    private static readonly Dictionary<string, object?> PARAMS = new() { ["level"] = 3, ["toy"] = "bunny" };

    private string _storedQueue = "";
    private HeadlessHost _host = null!;
    private TallycartClient _client = null!;
    private HttpClientTransport _transport = null!;

    [Params(10_000, 100_000)]
    public int Queued { get; set; }

    [GlobalSetup]
    public void BuildStoredQueue()
    {
        _storedQueue = StoredQueue.Text(Queued, 1_700_000_000_000L);
    }

    /// <summary>
    /// Tracking changes the queue, so each iteration needs a new store and client to begin at the
    /// same length.
    /// </summary>
    [IterationSetup]
    public void StartOffline()
    {
        var log = new MemoryLog();
        var store = new MemoryPreferenceStore();
        // Must precede the client's initialisation, so that the client starts with the long queue
        // already stored.
        store.SetString(StoredQueue.KEY, _storedQueue);
        _host = new HeadlessHost(log);
        _transport = new HttpClientTransport();
        var runtime = new OrvaneRuntime(new OrvaneEnvironment
        {
            Host = _host.Host,
            Preferences = store,
            Web = _transport,
            Device = new DesktopDeviceBridge(store, CultureInfo.GetCultureInfo("en-US")),
            Screen = new FixedScreen(1080, 1920, 420),
            Log = log,
            AppVersion = "1.0.0",
        });
        _client = new TallycartClient(runtime);
        // The scope lasts to the end of the method, so it covers the blocking initialisation and
        // the step as well.
        using var scope = MainThreadDispatcher.Enter(_host.Host.Dispatcher);
        runtime.Initialize("bench").GetAwaiter().GetResult();
        _client.Initialize();
        _host.Step(1);
    }

    [IterationCleanup]
    public void Stop() => _transport.Dispose();

    /// <summary>
    /// The reported time and allocations are divided by CALLS, giving figures per event.
    /// </summary>
    [Benchmark(OperationsPerInvoke = CALLS)]
    public void TrackEvent()
    {
        using var scope = MainThreadDispatcher.Enter(_host.Host.Dispatcher);
        for (var i = 0; i < CALLS; i++)
            _client.TrackEvent("squish_progress", PARAMS);
    }

    [Benchmark]
    public void TrackEventAndItsWrite()
    {
        using (MainThreadDispatcher.Enter(_host.Host.Dispatcher))
            _client.TrackEvent("squish_progress", PARAMS);
        // A step of 0.6 s carries the host past the 500 ms delay, so the write falls inside the
        // measurement.
        _host.Step(0.6);
    }
}
