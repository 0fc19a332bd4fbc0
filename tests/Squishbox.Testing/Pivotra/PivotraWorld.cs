using OrvaneSdk.Core;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Testing.Net;
using Squishbox.Testing.Platform;
using Squishbox.Testing.Time;
using OrvaneSdk.Pivotra;

namespace Squishbox.Testing.Pivotra;

/// <summary>
/// One installation of the game for the experiments client: a preference store that outlives
/// restarts, a headless host, SDK state and experiments client per process, a manual wall clock,
/// scripted draws and a real loopback experiments service (stopped when offline). Its state is
/// its own, so tests on separate worlds run in parallel; an installed world also makes
/// it the process's (the static entry points), for game code that reaches the SDK through them.
/// </summary>
public sealed class PivotraWorld : IDisposable
{
    private readonly bool _installed;

    public const string TOKEN = "test-token";
    public const string BASE_PATH = "/api/v1.0";

    private readonly Dictionary<string, Reply> _answers = [];

    public PivotraWorld(bool online = true, bool installed = false)
    {
        _installed = installed;
        Server = new LoopbackHttpServer(_ => new Reply(404));
        ExperimentsUrl = Server.BaseUrl;
        if (!online)
            GoOffline();
        Start();
    }

    public MemoryPreferenceStore Store { get; } = new();

    public FixedTime Time { get; } = new("2026-03-01T09:00:00+00:00");

    public LoopbackHttpServer Server { get; }

    public string ExperimentsUrl { get; }

    public SettlingTransport Transport { get; } = new();

    public HeadlessHost Host { get; private set; } = null!;

    public MemoryLog Log { get; private set; } = null!;

    public ScriptedRandom Random { get; private set; } = new();

    /// <summary>This process's SDK state.</summary>
    public OrvaneRuntime Runtime { get; private set; } = null!;

    /// <summary>This process's experiments client.</summary>
    public PivotraClient Client { get; private set; } = null!;

    /// <summary>The bound of a configuration document, for the next <see cref="Start"/>.</summary>
    public long MaxConfigBytes { get; set; } = new OrvaneOptions().MaxConfigBytes;

    /// <summary>A new process on the same installation: fresh SDK state with the SDK initialised.</summary>
    public void Start()
    {
        Log = new MemoryLog();
        Host = new HeadlessHost(Log);
        Runtime = new OrvaneRuntime(new OrvaneEnvironment
        {
            Host = Host.Host,
            Preferences = Store,
            Web = Transport,
            Device = new FakeDeviceBridge(),
            Screen = new FakeScreen(1080, 1920, 420),
            Log = Log,
            AppVersion = "1.4.0",
            Time = Time,
            Options = new OrvaneOptions { ExperimentsUrl = ExperimentsUrl, MaxConfigBytes = MaxConfigBytes },
        });
        Client = new PivotraClient(Runtime);
        if (_installed)
        {
            Orvane.Use(Runtime);
            OrvaneSdk.Pivotra.Pivotra.Use(Client);
        }

        UseDraws();
        Run(() => Runtime.Initialize(TOKEN));
    }

    public bool IsOnline { get; private set; } = true;

    public void GoOffline()
    {
        if (IsOnline)
            Server.Dispose();
        IsOnline = false;
    }

    /// <summary>Answers requests to <paramref name="path"/> (under the API's base path) from now on.</summary>
    public void Answer(string path, int status, string body)
    {
        _answers[BASE_PATH + path] = new Reply(status, body);
        Server.Respond(r => _answers.TryGetValue(r.Path, out var reply) ? reply : new Reply(404));
    }

    public void UseDraws(params float[] draws)
    {
        Random = new ScriptedRandom(draws);
        Client.UseRandomSource(Random);
    }

    /// <summary>Runs an asynchronous routine on the main thread, stepping frames until it ends.</summary>
    public T Run<T>(Func<Task<T>> routine)
    {
        using var scope = MainThreadDispatcher.Enter(Host.Host.Dispatcher);
        var task = routine();
        for (var frames = 0; !task.IsCompleted; frames++)
        {
            if (frames > 100_000)
                throw new TimeoutException("The routine did not end");
            Transport.WaitIdle();
            Host.Step(0.05);
        }

        return task.GetAwaiter().GetResult();
    }

    public void Run(Func<Task> routine) => Run(async () =>
    {
        await routine();
        return true;
    });

    public void Run(Action action)
    {
        using var scope = MainThreadDispatcher.Enter(Host.Host.Dispatcher);
        action();
    }

    /// <summary>Steps frames for <paramref name="seconds"/> of host time, so that debounced writes land.</summary>
    public void StepFor(double seconds)
    {
        using var scope = MainThreadDispatcher.Enter(Host.Host.Dispatcher);
        Host.StepFor(seconds, 0.05);
    }

    public string Stored(string key) => Store.GetString("@ORVANE_SDK/" + key);

    public void Dispose()
    {
        GoOffline();
        Transport.Dispose();
    }
}
