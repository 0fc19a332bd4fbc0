using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Runtime;
using Squishbox.Testing.Net;

namespace Quillmoor.NetworkStatus.Tests;

/// <summary>
/// A checker (time-out 5 s, interval 7 s, as the app uses it) on a headless host, the real HTTP
/// transport and a loopback status host, with reachability switched by hand. <see cref="Step"/>
/// first lets requests in flight get their answers, so what a frame sees does not depend on
/// thread timing.
/// </summary>
internal sealed class CheckerFixture : IDisposable
{
    public const double FRAME = 0.05;

    private readonly SettlingTransport _transport = new();

    public CheckerFixture(bool reachable = true, string? baseUrl = "", IClock? machineClock = null)
    {
        Reachability.IsNetworkReachable = reachable;
        Headless = new HeadlessHost(Log, monotonicClock: machineClock);
        Headless.Step(0);
        var url = baseUrl == "" ? Server.BaseUrl : baseUrl;
        var host = Headless.Host;
        Checker = new NetworkStatusChecker(new NetworkStatusEnvironment(host.Timers, host.MonotonicClock, Reachability, _transport, url, Log), 5, 7);
        host.Declare(new FramePhases { Update = [Checker] });
        Checker.AddStatusChangeListener(Notices.Add);
    }

    public MemoryLog Log { get; } = new();

    public HeadlessHost Headless { get; }

    public StatusServer Server { get; } = new();

    public SwitchedReachability Reachability { get; } = new();

    public NetworkStatusChecker Checker { get; }

    /// <summary>Every status the listener was told, in order.</summary>
    public List<bool> Notices { get; } = [];

    public int Sent => _transport.Sent;

    public double Now => Headless.Clock.Now;

    public T OnMain<T>(Func<T> call)
    {
        using var scope = MainThreadDispatcher.Enter(Headless.Host.Dispatcher);
        return call();
    }

    public void Start() => OnMain(() =>
    {
        Checker.Start();
        return 0;
    });

    /// <summary>One frame after every request sent so far has its answer.</summary>
    public void Step(double seconds = FRAME)
    {
        _transport.WaitIdle();
        Headless.Step(seconds);
    }

    /// <summary>One frame without waiting for answers, for a host that never answers.</summary>
    public void StepUnsettled(double seconds = FRAME) => Headless.Step(seconds);

    public void StepFor(double duration)
    {
        var end = Now + duration - 1e-9;
        while (Now < end)
            Step();
    }

    public bool Await(Task<bool> test)
    {
        for (var frames = 0; !test.IsCompleted; frames++)
        {
            Assert.True(frames < 1000, "The test did not end within 1000 frames");
            Step();
        }

        return test.Result;
    }

    public void Dispose()
    {
        Server.Dispose();
        _transport.Dispose();
    }
}
