using OrvaneSdk.Core;
using OrvaneSdk.Tallycart;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Testing.Net;
using Squishbox.Testing.Platform;
using Squishbox.Testing.Time;

namespace OrvaneSdk.Tests.Support;

/// <summary>
/// One SDK "process" on a headless host: a fresh runtime and collector client over a store that
/// can outlive it (pass the same store to the next harness to restart).
/// </summary>
public sealed class SdkFixture : IDisposable
{
    public const string TOKEN = "test-token-5f1c";
    public static readonly DateTimeOffset Origin = DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_000);

    /// <param name="store">The store; a fresh in-memory one when not given.</param>
    /// <param name="options">Service hosts and limits; all offline when not given.</param>
    /// <param name="screen">The screen the device type is computed from.</param>
    /// <param name="device">The platform bridge.</param>
    /// <param name="machineClock">The clock outside waits count on; the frames' manual clock when not given.</param>
    public SdkFixture(IPreferenceStore? store = null, OrvaneOptions? options = null, FakeScreen? screen = null,
        FakeDeviceBridge? device = null, IClock? machineClock = null)
    {
        Headless = new HeadlessHost(Log, monotonicClock: machineClock);
        Store = store ?? new MemoryPreferenceStore();
        Device = device ?? new FakeDeviceBridge();
        Runtime = new OrvaneRuntime(new OrvaneEnvironment
        {
            Host = Headless.Host,
            Preferences = Store,
            Web = Transport,
            Device = Device,
            Screen = screen ?? new FakeScreen(1080, 1920, 420),
            Log = Log,
            AppVersion = "1.4.0",
            Options = options ?? new OrvaneOptions(),
            Time = new ClockTimeProvider(Headless.Clock, Origin),
        });
        Tallycart = new TallycartClient(Runtime);
        Headless.Step(0);
    }

    public MemoryLog Log { get; } = new();

    public HeadlessHost Headless { get; }

    public IPreferenceStore Store { get; }

    public FakeDeviceBridge Device { get; }

    public SettlingTransport Transport { get; } = new();

    public OrvaneRuntime Runtime { get; }

    public TallycartClient Tallycart { get; }

    /// <summary>Unix milliseconds the SDK reads now.</summary>
    public long NowMs => (Origin + TimeSpan.FromSeconds(Headless.Clock.Now)).ToUnixTimeMilliseconds();

    public double Now => Headless.Clock.Now;

    /// <summary>Runs <paramref name="action"/> on the main thread, as game code would.</summary>
    public void OnMain(Action action)
    {
        using var scope = MainThreadDispatcher.Enter(Headless.Host.Dispatcher);
        action();
    }

    public T OnMain<T>(Func<T> func)
    {
        using var scope = MainThreadDispatcher.Enter(Headless.Host.Dispatcher);
        return func();
    }

    /// <summary>Lets requests in flight get their answers, runs one frame and lets the store writes it started end.</summary>
    public void Step(double seconds = 0.05)
    {
        Transport.WaitIdle();
        Headless.Step(seconds);
        Runtime.StoreWriter.WaitIdle();
    }

    public void StepFor(double duration, double seconds = 0.05)
    {
        var end = Now + duration - 1e-9;
        while (Now < end)
            Step(seconds);
    }

    public void StepUntil(Func<bool> condition, double maxSeconds = 120, double seconds = 0.05)
    {
        var end = Now + maxSeconds;
        while (!condition())
        {
            if (Now > end)
                throw new TimeoutException($"Condition not met within {maxSeconds} s of clock time");
            Step(seconds);
        }
    }

    /// <summary>Steps until <paramref name="task"/> ends and returns it.</summary>
    public T Await<T>(T task, double maxSeconds = 60) where T : Task
    {
        StepUntil(() => task.IsCompleted, maxSeconds);
        return task;
    }

    /// <summary>Starts the SDK and the collector client, as the start-up sequence does.</summary>
    public void Start()
    {
        var init = OnMain(() => Runtime.Initialize(TOKEN));
        Await(init).GetAwaiter().GetResult();
        OnMain(Tallycart.Initialize);
    }

    public void Dispose() => Transport.Dispose();
}
