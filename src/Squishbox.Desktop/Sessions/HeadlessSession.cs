using Squishbox.Desktop.Scripting;
using Squishbox.Engine.Audio;
using Squishbox.Engine.Haptics;
using Squishbox.Engine.Input;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Screen;

namespace Squishbox.Desktop.Sessions;

/// <summary>
/// The windowless twin of <see cref="WindowSession"/>: the same phases on a manual clock stepped
/// 1/60 s per frame, so a run is deterministic, runs as fast as the machine allows and ends by
/// construction after its frame count. A fixed-size screen, silent sound, recorded haptics, and
/// fingers from a pointer script (or a mouse that never moves). Waits for the services count on
/// the machine's clock, so frames race on while a request is out: a script timed from a moment
/// plays the same however long start-up took, and such a run ends when its script has played.
/// </summary>
public sealed class HeadlessSession : IDisposable
{
    public const double FRAME = 1.0 / 60;
    // A scripted run without an end of its own stops this long after the script's last event.
    private const double SCRIPT_TAIL_SECONDS = 1;
    // A run waiting for a moment that never comes (start-up stuck, no level opened) ends as a failure.
    private const double SCRIPT_MOMENT_LIMIT_SECONDS = 120;

    private readonly SilentAudioDevice _audio;
    private readonly ScriptedTouchSource? _script;
    private readonly bool _untilScriptEnds;

    public HeadlessSession(DesktopSettings settings, ILog log, PointerScript? script = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Log = log;
        Headless = new HeadlessHost(log, monotonicClock: new StopwatchClock());
        Screen = new FixedScreen(settings.Window.Width, settings.Window.Height);
        _audio = new SilentAudioDevice(Headless.Clock);
        IInputPoller fingers;
        if (script is null)
        {
            var still = new MouseTouchSource(new ManualMouseSource());
            (fingers, Touches) = (still, still);
        }
        else
        {
            _script = new ScriptedTouchSource(script, Host.Time, Moments);
            (fingers, Touches) = (_script, _script);
        }

        Host.Declare(new FramePhases { Input = [fingers], Update = [_audio] });
        Frames = FramesOf(settings, script);
        _untilScriptEnds = settings.Frames <= 0 && settings.Seconds <= 0 && script is not null
                           && script.Events.Any(static e => e.After is not null);
    }

    public ILog Log { get; }

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    public FixedScreen Screen { get; }

    public IAudioDevice Audio => _audio;

    public RecordingHaptics Haptics { get; } = new();

    /// <summary>The moments a pointer script may be timed from; the game's watch marks them.</summary>
    public ScriptMoments Moments { get; } = new();

    /// <summary>The fingers the session polls first in every frame, before any mode's pollers.</summary>
    public ITouchSource Touches { get; }

    /// <summary>How many frames <see cref="Run"/> steps: --frames, else --seconds, else the script's length; 0 when none is set.</summary>
    public int Frames { get; }

    /// <summary>
    /// Steps <see cref="Frames"/> frames (fewer if the game quits), or with a script timed from
    /// moments until it has played and 1 s more; then tells the host it is quitting. False when the
    /// script's moments did not come within the real-time limit.
    /// </summary>
    public bool Run()
    {
        Host.LogPhases();
        var finished = _untilScriptEnds ? StepUntilScriptEnds() : StepFrames(Frames);
        Host.NotifyQuitting();
        Log.Info($"Headless run ended after {Host.Time.FrameCount} frames ({Host.Time.UnscaledTime:0.###} s of game time)");
        return finished;
    }

    public void Dispose() => _audio.Dispose();

    private bool StepFrames(int frames)
    {
        for (var i = 0; i < frames && !Host.QuitRequested; i++)
            Headless.Step(FRAME);
        return true;
    }

    private bool StepUntilScriptEnds()
    {
        var clock = Host.MonotonicClock;
        var limit = clock.Now + SCRIPT_MOMENT_LIMIT_SECONDS;
        while (!_script!.IsFinished && !Host.QuitRequested)
        {
            if (clock.Now > limit)
            {
                Log.Error($"The script did not finish within {SCRIPT_MOMENT_LIMIT_SECONDS} s: a moment it waits for never came");
                return false;
            }

            Headless.Step(FRAME);
        }

        return StepFrames((int)Math.Ceiling(SCRIPT_TAIL_SECONDS / FRAME - 1e-9));
    }

    private static int FramesOf(DesktopSettings settings, PointerScript? script)
    {
        if (settings.Frames > 0)
            return settings.Frames;
        var seconds = settings.Seconds > 0 || script is null ? settings.Seconds
            : script.Events.Select(static e => e.Time).DefaultIfEmpty(0).Max() + SCRIPT_TAIL_SECONDS;
        return Math.Max(0, (int)Math.Ceiling(seconds / FRAME - 1e-9));
    }
}
