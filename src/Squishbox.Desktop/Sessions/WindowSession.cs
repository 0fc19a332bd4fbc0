using Squishbox.Desktop.Bench;
using Squishbox.Desktop.Scripting;
using Squishbox.Engine.Audio;
using Squishbox.Engine.Input;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Raylib;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Platform.Desktop.Haptics;
using UI.Look;

namespace Squishbox.Desktop.Sessions;

/// <summary>
/// What every windowed mode shares: the frame loop on the real clock, the window and its screen,
/// the fingers (the mouse's, dropped when the window loses focus, or a pointer script's), the mesh
/// and canvas drawers, sound and haptic cues. The session declares its own part of the frame
/// first (the fingers, the sound); a mode declares its content after it, then calls
/// <see cref="Run"/>; disposing releases everything in reverse order.
/// </summary>
public sealed class WindowSession : IDisposable
{
    private readonly DesktopSettings _settings;
    private readonly List<RaylibTexture> _textures = [];

    private WindowSession(DesktopSettings settings, ILog log, PointerScript? script, string? title)
    {
        _settings = settings;
        Log = log;
        Host = new GameHost(new StopwatchClock(), log);
        // Asking fontconfig starts a process, rasterising the font and opening the sound device take
        // a while: they run while the window opens.
        var font = RaylibCanvasDrawer.LoadFontInBackground(UiKit.FONT_PATTERN, log);
        var audio = RaylibAudioDevice.CreateInBackground(log, Host.Clock);
        try
        {
            Window = RaylibWindow.Open(title is null ? settings.Window : settings.Window with { Title = title }, log);
        }
        catch
        {
            audio.GetAwaiter().GetResult().Dispose();
            font.GetAwaiter().GetResult()?.Dispose();
            throw;
        }

        try
        {
            Meshes = new RaylibMeshDrawer(log);
            Canvas = new RaylibCanvasDrawer(log, font.GetAwaiter().GetResult());
            Audio = audio.GetAwaiter().GetResult();
            Haptics = new CueHaptics(Host.Time);
            IInputPoller fingers;
            if (script is null)
            {
                var mouse = MouseFingers();
                (fingers, Touches) = (mouse, mouse.Touches);
            }
            else
            {
                var scripted = new ScriptedTouchSource(script, Host.Time, Moments);
                (fingers, Touches) = (scripted, scripted);
            }

            Host.Declare(new FramePhases
            {
                Input = [fingers],
                Update = settings.FrameTimes is { } frameTimes ? [Audio, new FrameTimeLog(Host, frameTimes)] : [Audio],
            });
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public ILog Log { get; }

    public GameHost Host { get; }

    public RaylibWindow Window { get; }

    public WindowScreen Screen { get; } = new();

    public RaylibMeshDrawer Meshes { get; }

    public RaylibCanvasDrawer Canvas { get; }

    public IAudioDevice Audio { get; }

    public CueHaptics Haptics { get; }

    /// <summary>The window's mouse; null when a pointer script plays instead.</summary>
    public RaylibMouseSource? Mouse { get; private set; }

    /// <summary>The fingers the session polls first in every frame, before any mode's pollers.</summary>
    public ITouchSource Touches { get; }

    /// <summary>The moments a pointer script may be timed from; the game's watch marks them.</summary>
    public ScriptMoments Moments { get; } = new();

    /// <summary>Opens the window with <paramref name="settings"/>' size; a script, when given, replaces the mouse.</summary>
    public static WindowSession Open(DesktopSettings settings, ILog log, PointerScript? script = null, string? title = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        return new WindowSession(settings, log, script, title);
    }

    /// <summary>A texture of pixels made on the CPU, released with the session.</summary>
    public ICanvasTexture MakeTexture(IconPicture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var texture = RaylibTexture.FromPixels(picture.Width, picture.Height, picture.Rgba);
        _textures.Add(texture);
        return texture;
    }

    /// <summary>The scene's meshes as a renderer of the frame.</summary>
    public IRenderer SceneRenderer(SceneManager scenes, Cameras cameras) => new SceneMeshRenderer(new SceneMeshPass(scenes, cameras, Screen, Meshes));

    /// <summary>Runs frames until the window closes, --frames/--seconds pass or the --screenshot is saved; the exit code.</summary>
    public int Run()
    {
        Host.LogPhases();
        return WindowRun.Frames(Window, Host, _settings);
    }

    public void Dispose()
    {
        foreach (var texture in _textures)
            texture.Dispose();
        _textures.Clear();
        Audio?.Dispose();
        Canvas?.Dispose();
        Meshes?.Dispose();
        Window.Dispose();
    }

    private RaylibTouchInput MouseFingers()
    {
        Mouse = new RaylibMouseSource(Window.MouseButtons);
        var input = new RaylibTouchInput(Mouse);
        Host.FocusChanged += focused =>
        {
            if (!focused)
                input.CancelMouseFingers();
        };
        return input;
    }

    private sealed class SceneMeshRenderer(SceneMeshPass pass) : IRenderer
    {
        public void Render() => pass.Draw();
    }
}
