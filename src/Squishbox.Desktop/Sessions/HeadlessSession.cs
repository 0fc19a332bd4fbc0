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
/// fingers from a pointer script (or a mouse that never moves).
/// </summary>
public sealed class HeadlessSession : IDisposable
{
    public const double FRAME = 1.0 / 60;
    // A scripted run without an end of its own stops this long after the script's last event.
    private const double SCRIPT_TAIL_SECONDS = 1;

    private readonly SilentAudioDevice _audio;

    public HeadlessSession(DesktopSettings settings, ILog log, PointerScript? script = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Log = log;
        Headless = new HeadlessHost(log);
        Screen = new FixedScreen(settings.Window.Width, settings.Window.Height);
        _audio = new SilentAudioDevice(Headless.Clock);
        Host.Updatables.Add(_audio);
        Touches = script is null ? StillMouse() : ScriptFingers(script);
        Frames = FramesOf(settings, script);
    }

    public ILog Log { get; }

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    public FixedScreen Screen { get; }

    public IAudioDevice Audio => _audio;

    public RecordingHaptics Haptics { get; } = new();

    /// <summary>The fingers the session polls first in every frame, before any mode's pollers.</summary>
    public ITouchSource Touches { get; }

    /// <summary>How many frames <see cref="Run"/> steps: --frames, else --seconds, else the script's length; 0 when none is set.</summary>
    public int Frames { get; }

    /// <summary>Steps <see cref="Frames"/> frames (fewer if the game quits), then tells the host it is quitting.</summary>
    public void Run()
    {
        for (var i = 0; i < Frames && !Host.QuitRequested; i++)
            Headless.Step(FRAME);
        Host.NotifyQuitting();
        Log.Info($"Headless run ended after {Host.Time.FrameCount} frames ({Host.Time.UnscaledTime:0.###} s of game time)");
    }

    public void Dispose() => _audio.Dispose();

    private static int FramesOf(DesktopSettings settings, PointerScript? script)
    {
        if (settings.Frames > 0)
            return settings.Frames;
        var seconds = settings.Seconds > 0 || script is null ? settings.Seconds
            : script.Events.Select(static e => e.Time).DefaultIfEmpty(0).Max() + SCRIPT_TAIL_SECONDS;
        return Math.Max(0, (int)Math.Ceiling(seconds / FRAME - 1e-9));
    }

    private MouseTouchSource StillMouse()
    {
        var touches = new MouseTouchSource(new ManualMouseSource());
        Host.InputPollers.Add(touches);
        return touches;
    }

    private ScriptedTouchSource ScriptFingers(PointerScript script)
    {
        var scripted = new ScriptedTouchSource(script, Host.Time);
        Host.InputPollers.Add(scripted);
        return scripted;
    }
}
