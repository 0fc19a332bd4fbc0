using BenchmarkDotNet.Attributes;
using Quillmoor.NetworkStatus;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Net;
using Squishbox.Engine.Runtime;

namespace Squishbox.Benchmarks;

/// <summary>
/// One host frame with a running network status checker (its per-frame reachability check, and a
/// periodic test that fails at once because no status host is set), against an idle frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class NetworkStatusBenchmark
{
    private const double FRAME = 1.0 / 60;

    private HeadlessHost _idle = null!;
    private HeadlessHost _checked = null!;

    [GlobalSetup]
    public void Setup()
    {
        _idle = new HeadlessHost(new MemoryLog());
        _idle.Step(0);

        var log = new MemoryLog();
        _checked = new HeadlessHost(log);
        _checked.Step(0);
        var checker = new NetworkStatusChecker(
            new NetworkStatusEnvironment(_checked.Host.Timers, _checked.Host.MonotonicClock, new AlwaysReachable(), new NoTransport(), null, log), 5, 7);
        _checked.Host.Declare(new FramePhases { Update = [checker] });
        using (MainThreadDispatcher.Enter(_checked.Host.Dispatcher))
            checker.Start();
        _checked.Step(FRAME);
    }

    [Benchmark(Baseline = true)]
    public void IdleFrame() => _idle.Step(FRAME);

    [Benchmark]
    public void FrameWithRunningChecker() => _checked.Step(FRAME);

    private sealed class AlwaysReachable : INetworkReachability
    {
        public bool IsNetworkReachable => true;
    }

    private sealed class NoTransport : IWebTransport
    {
        public WebOperation Send(WebRequest request) => throw new InvalidOperationException("No status host is set");
    }
}
