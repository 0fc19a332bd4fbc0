using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;

namespace Squishbox.Engine.Runtime;

/// <summary>
/// The frame loop. One frame runs, in this order: input poll; zero or more fixed steps;
/// update; main-thread continuations and timers; late update; render. This is the only
/// place where the phases are ordered.
/// </summary>
public sealed class GameHost : IAppLifecycle, IFrameRateTarget
{
    // Tolerance for comparing accumulated float steps against the fixed step.
    private const double STEP_EPSILON = 1e-7;

    private readonly IClock _clock;
    private readonly ILog _log;
    private readonly GameTime _time;
    private readonly float _maximumDeltaTime;
    private double _lastClock = double.NaN;
    private double _accumulator;
    private bool _quitRaised;

    /// <param name="clock">Drives the frames' time.</param>
    /// <param name="log">Where failing handlers are reported.</param>
    /// <param name="options">Fixed step, catch-up limit and frame rate.</param>
    /// <param name="monotonicClock">
    /// The machine's monotonic clock for waits on the outside world; <paramref name="clock"/> when
    /// not given, so a test drives both by hand.
    /// </param>
    public GameHost(IClock clock, ILog log, GameHostOptions? options = null, IClock? monotonicClock = null)
    {
        options ??= new GameHostOptions();
        _clock = clock;
        MonotonicClock = monotonicClock ?? clock;
        _log = log;
        _time = new GameTime(options.FixedDeltaTime);
        _maximumDeltaTime = options.MaximumDeltaTime;
        TargetFrameRate = options.TargetFrameRate;
        Dispatcher = new MainThreadDispatcher(log);
        Timers = new Timers(_time, MonotonicClock, Dispatcher);
    }

    /// <summary>The game's clocks.</summary>
    public GameTime Time => _time;

    /// <summary>The real-time clock the host reads at the start of every frame.</summary>
    public IClock Clock => _clock;

    /// <summary>The clock of <see cref="Async.TimeKind.Monotonic"/>: requests, their time-outs and other outside waits.</summary>
    public IClock MonotonicClock { get; }

    /// <summary>Runs posted continuations on the main thread in the continuations phase.</summary>
    public MainThreadDispatcher Dispatcher { get; }

    /// <summary>Delays, next-frame and wait-until awaitables on this host's clocks.</summary>
    public Timers Timers { get; }

    public HandlerList<IInputPoller> InputPollers { get; } = new();

    public HandlerList<IFixedUpdatable> FixedUpdatables { get; } = new();

    public HandlerList<IUpdatable> Updatables { get; } = new();

    public HandlerList<ILateUpdatable> LateUpdatables { get; } = new();

    public HandlerList<IRenderer> Renderers { get; } = new();

    /// <summary>Frames per second the runner aims for; the headless test host ignores it.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>Whether the application window has focus.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>True once <see cref="Quit"/> was called; the runner stops after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised when the focus changes, with the new focus state.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised once when the application quits, before anything is torn down.</summary>
    public event Action? Quitting;

    /// <summary>Appends each of <paramref name="phases"/>' lists to its phase, in their order.</summary>
    public void Declare(FramePhases phases)
    {
        ArgumentNullException.ThrowIfNull(phases);
        foreach (var handler in phases.Input)
            InputPollers.Add(handler);
        foreach (var handler in phases.FixedUpdate)
            FixedUpdatables.Add(handler);
        foreach (var handler in phases.Update)
            Updatables.Add(handler);
        foreach (var handler in phases.LateUpdate)
            LateUpdatables.Add(handler);
        foreach (var handler in phases.Render)
            Renderers.Add(handler);
    }

    /// <summary>Asks the loop to stop after the current frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Reports a focus change from the platform; repeated equal states are ignored.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (hasFocus == HasFocus)
            return;
        HasFocus = hasFocus;
        FocusChanged?.Invoke(hasFocus);
    }

    /// <summary>
    /// Raises <see cref="Quitting"/> once. The runner calls it when the loop ends, whether by
    /// <see cref="Quit"/> or because the window closed.
    /// </summary>
    public void NotifyQuitting()
    {
        if (_quitRaised)
            return;
        _quitRaised = true;
        QuitRequested = true;
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception ex)
        {
            _log.Error("Unhandled error while quitting", ex);
        }
    }

    /// <summary>Runs one frame, timed by the clock's progress since the previous frame.</summary>
    public void RunFrame()
    {
        using var scope = MainThreadDispatcher.Enter(Dispatcher);
        var now = _clock.Now;
        var delta = double.IsNaN(_lastClock) ? 0f : (float)Math.Min(now - _lastClock, _maximumDeltaTime);
        _lastClock = now;
        _time.BeginFrame(now, delta);

        InputPollers.ForEach(_log, static (h, log) => Guard(log, h, static x => x.PollInput()));
        RunFixedSteps();
        Updatables.ForEach(_log, static (h, log) => Guard(log, h, static x => x.Update()));
        Timers.Pump();
        Dispatcher.Pump();
        LateUpdatables.ForEach(_log, static (h, log) => Guard(log, h, static x => x.LateUpdate()));
        Renderers.ForEach(_log, static (h, log) => Guard(log, h, static x => x.Render()));
    }

    /// <summary>Logs at debug level what each phase runs, one line per phase; a run calls it once as it starts, so its log shows its frame.</summary>
    public void LogPhases()
    {
        _log.Debug("Frame phase input: " + InputPollers.Describe());
        _log.Debug("Frame phase fixed update: " + FixedUpdatables.Describe());
        _log.Debug("Frame phase update: " + Updatables.Describe());
        _log.Debug("Frame phase late update: " + LateUpdatables.Describe());
        _log.Debug("Frame phase render: " + Renderers.Describe());
    }

    private void RunFixedSteps()
    {
        var step = (double)_time.FixedDeltaTime;
        _accumulator += _time.DeltaTime;
        if (_accumulator + STEP_EPSILON < step)
            return;
        _time.InFixedStep = true;
        try
        {
            while (_accumulator + STEP_EPSILON >= step)
            {
                _accumulator -= step;
                FixedUpdatables.ForEach(_log, static (h, log) => Guard(log, h, static x => x.FixedUpdate()));
            }
        }
        finally
        {
            _time.InFixedStep = false;
        }

        if (_accumulator < 0)
            _accumulator = 0;
    }

    // One failing handler is logged and skipped; the frame goes on.
    private static void Guard<T>(ILog log, T handler, Action<T> call)
    {
        try
        {
            call(handler);
        }
        catch (Exception ex)
        {
            log.Error($"Unhandled error in {handler!.GetType().Name}", ex);
        }
    }
}
