using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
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
/// The main thread's cost of the frame in which the deferred write of a long event queue falls,
/// on the real SQLite store, against an idle frame of the same host. Offline, so the queue only
/// grows. Each iteration tracks one event, steps to just before its write is due, and measures
/// the next frame.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 25)]
public class TallycartWriteFrameBenchmarks
{

    private static readonly Dictionary<string, object?> PARAMS = new() { ["level"] = 3, ["toy"] = "bunny" };

    private string _folder = "";
    private SqlitePreferenceStore _store = null!;
    private HeadlessHost _host = null!;
    private OrvaneRuntime _runtime = null!;
    private TallycartClient _client = null!;
    private HttpClientTransport _transport = null!;

    [Params(10_000, 50_000)]
    public int Queued { get; set; }

    [GlobalSetup]
    public void StartOffline()
    {
        _folder = Directory.CreateTempSubdirectory("tallycart-bench-").FullName;
        var log = new MemoryLog();
        _store = SqlitePreferenceStore.Open(Path.Combine(_folder, "prefs.db"), log);
        _store.SetString(StoredQueue.KEY, StoredQueue.Text(Queued, 1_600_000_000_000L));
        _host = new HeadlessHost(log);
        _transport = new HttpClientTransport();
        _runtime = new OrvaneRuntime(new OrvaneEnvironment
        {
            Host = _host.Host,
            Preferences = _store,
            Web = _transport,
            Device = new DesktopDeviceBridge(_store, CultureInfo.GetCultureInfo("en-US")),
            Screen = new FixedScreen(1080, 1920, 420),
            Log = log,
            AppVersion = "1.0.0",
            Options = new OrvaneOptions { QueueLimit = Queued * 2 },
        });
        _client = new TallycartClient(_runtime);
        using var scope = MainThreadDispatcher.Enter(_host.Host.Dispatcher);
        _runtime.Initialize("bench").GetAwaiter().GetResult();
        _client.Initialize();
        _host.Step(1);
    }

    [GlobalCleanup]
    public void Stop()
    {
        _transport.Dispose();
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [IterationSetup(Target = nameof(WriteFrame))]
    public void TrackOneEvent()
    {
        using (MainThreadDispatcher.Enter(_host.Host.Dispatcher))
            _client.TrackEvent("squish_progress", PARAMS);
        _host.Step(0.45);
    }

    [IterationCleanup(Target = nameof(WriteFrame))]
    public void LetTheWriteEnd() => _runtime.FlushPendingWrites();

    [Benchmark(Baseline = true)]
    public void IdleFrame() => _host.Step(0.1);

    [Benchmark]
    public void WriteFrame() => _host.Step(0.1);

}
