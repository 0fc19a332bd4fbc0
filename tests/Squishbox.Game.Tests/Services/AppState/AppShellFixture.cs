/*
 * Runs the session and state services over a stepped host and a status server, and records the
 * signals they fire. The constructor only wires things up; Bootstrap then performs the start-up,
 * and tests that need less can call the services directly. Time moves through Step, which lets the
 * transport settle before each frame, and Await repeats it until a task ends. Signals are
 * collected from construction on, so those fired during start-up are included.
 */
using Quillmoor.NetworkStatus;
using Services.AppSession;
using Services.AppState;
using Services.AppState.Signals;
using Squishbox.Engine.Async;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Net;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Testing.Net;
using Squishbox.Testing.Time;

namespace Squishbox.Game.Tests.Services.AppState;

/// <summary>
/// One launch of the app shell: the session and state installers in an app-wide container on a
/// headless host, a loopback status host, reachability switched by hand, and a record of every
/// app signal fired.
/// </summary>
internal sealed class AppShellFixture : IDisposable
{
    private readonly SettlingTransport _transport = new();

    public AppShellFixture(IPreferenceStore? store = null, string localNow = "2026-03-10T14:30:00.123+01:00",
        bool reachable = true, StatusServer? server = null)
    {
        // Dispose closes the server even when it was passed in, so one server cannot serve two
        // fixtures in turn. A passed store is left open, which allows a second launch over it.
        Server = server ?? new StatusServer();
        Store = store ?? new MemoryPreferenceStore();
        Time = new FixedTime(localNow);
        // Set before the container exists, so the services never see a different state first.
        Reachability.IsNetworkReachable = reachable;
        Headless = new HeadlessHost(Log);
        Headless.Step(0);
        Container = new DiContainer(Headless.Host, Log, Store, new ScenesInstaller(), new PlatformFakes(this),
            new NetworkStatusInstaller(Server.BaseUrl), new AppSessionServiceInstaller(), new AppStateServiceInstaller());
        // The scene manager comes from the container, so its phases can be declared only after the
        // container is built.
        Headless.Host.Declare(Container.Resolve<SceneManager>().Phases);
        var bus = Container.SignalBus;
        bus.Subscribe<AppStateChangeSignal>(s => Signals.Add($"focus {s.HasFocus}"));
        bus.Subscribe<AppNetworkStatusChangeSignal>(s => Signals.Add($"network {s.IsConnected}"));
        bus.Subscribe<AppQuitSignal>(() => Signals.Add("quit"));
    }

    public MemoryLog Log { get; } = new();

    public IPreferenceStore Store { get; }

    public FixedTime Time { get; }

    public SwitchedReachability Reachability { get; } = new();

    public StatusServer Server { get; }

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    public DiContainer Container { get; }

    public List<string> Signals { get; } = [];

    public int Sent => _transport.Sent;

    public AppSessionService Session => Container.Resolve<AppSessionService>();

    public AppStateService State => Container.Resolve<AppStateService>();

    /// <summary>Lists the connectivity check in the frame as the game does, then runs the two start-up steps as the start-up sequence does, on the main thread.</summary>
    public void Bootstrap()
    {
        // Must come before the wait below, so that the network check already runs in the frames
        // which that wait steps.
        Host.Declare(new FramePhases { Update = [State.NetworkCheck] });
        Session.Bootstrap();
        Await(OnMain(State.Bootstrap));
    }

    public T OnMain<T>(Func<T> call)
    {
        // The scope covers the call up to its return. For an async call that is the part before
        // its first real wait; what remains runs later.
        using var scope = MainThreadDispatcher.Enter(Host.Dispatcher);
        return call();
    }

    public void Step(double seconds = 0.05)
    {
        // Waiting first keeps the outcome of a frame from depending on how fast a request happens
        // to finish in real time.
        _transport.WaitIdle();
        Headless.Step(seconds);
    }

    public T Await<T>(T task) where T : Task
    {
        for (var frames = 0; !task.IsCompleted; frames++)
        {
            // At the default step this allows 50 seconds of game time, after which a task that
            // never ends fails the test instead of hanging it.
            Assert.True(frames < 1000, "The task did not end within 1000 frames");
            Step();
        }

        Assert.True(task.IsCompletedSuccessfully);
        return task;
    }

    /// <summary>
    /// The task has already completed when the result is read, so GetResult does not block.
    /// </summary>
    public TResult AwaitResult<TResult>(Task<TResult> task) => Await(task).GetAwaiter().GetResult();

    public void Dispose()
    {
        // The services go before the server and transport they use.
        Container.Dispose();
        Server.Dispose();
        _transport.Dispose();
    }

    private sealed class PlatformFakes(AppShellFixture fixture) : Installer
    {
        public override void InstallBindings(ContainerBinder binder)
        {
            binder.BindInstance<TimeProvider>(fixture.Time);
            binder.BindInstance<INetworkReachability>(fixture.Reachability);
            binder.BindInstance<IWebTransport>(fixture._transport);
        }
    }
}
