using System.Reflection;
using Squishbox.Desktop.Ads;
using Squishbox.Desktop.Bench;
using Squishbox.Desktop.Composition;
using Squishbox.Desktop.Input;
using Squishbox.Desktop.Play;
using Squishbox.Desktop.Scripting;
using Squishbox.Engine.Ads;
using Squishbox.Engine.Audio;
using Squishbox.Engine.DI;
using Squishbox.Engine.Haptics;
using Squishbox.Engine.Input;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Raylib;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;
using Squishbox.Engine.UI;
using Squishbox.Platform.Desktop.Ads;
using Squishbox.Platform.Desktop.Haptics;
using UI.Look;
using UI.Navigators.Root;

namespace Squishbox.Desktop;

/// <summary>
/// The composition root: settings, data folder, log, preference store, then the game either in
/// the window (raylib rendering, input and sound) or in the headless loop on a manual clock.
/// </summary>
public static class DesktopApp
{
    public const int EXIT_OK = 0;
    public const int EXIT_FAILED = 1;
    public const int EXIT_USAGE = 2;
    public const string PREFS_FILE = "prefs.db";
    private const double HEADLESS_FRAME = 1.0 / 60;
    // A scripted headless run without an end of its own stops this long after the script's last event.
    private const double SCRIPT_TAIL_SECONDS = 1;

    /// <summary>
    /// Runs the game, or one toy's level with --level, with the settings, data folder, log and
    /// preference store both share. Program.cs dispatches the modes that need none of them.
    /// </summary>
    public static int Run(string[] args)
    {
        var settings = SettingsLoader.Load(args);
        var dataFolder = SettingsLoader.DataFolder(settings);
        Directory.CreateDirectory(dataFolder);
        using var log = Log.Create(Path.Combine(dataFolder, "logs", "squishbox.log"), settings.LogLevel);
        var timeline = new StartupTimeline(log);
        timeline.Mark("runtime, settings and log");
        try
        {
            using var prefs = SqlitePreferenceStore.Open(Path.Combine(dataFolder, PREFS_FILE), log);
            timeline.Mark("preference store");
            log.Info($"Squishbox {VersionText()} ({settings.PackageIdentifier}), data in {dataFolder}");
            if (LevelOptions.TryParse(args, out var level))
                return LevelPlayer.Run(level, settings, log, prefs);
            var script = settings.Script is null ? null : PointerScript.Load(settings.Script);
            return settings.Headless ? RunHeadless(settings, dataFolder, script, log, prefs, timeline)
                : RunWindow(settings, dataFolder, script, log, prefs, timeline);
        }
        catch (Exception ex)
        {
            log.Error("The game stopped with an error", ex);
            return EXIT_FAILED;
        }
    }

    // Headless runs step a manual clock by 1/60 s per frame: they are deterministic, run as fast
    // as the machine allows, and a run of N frames or S seconds ends by construction.
    private static int RunHeadless(DesktopSettings settings, string dataFolder, PointerScript? script, ILog log, IPreferenceStore prefs,
        StartupTimeline timeline)
    {
        if (settings.Screenshot is not null || settings.BenchMesh > 0)
        {
            log.Error("--screenshot and --bench-mesh need the window; they cannot run with --headless");
            return EXIT_USAGE;
        }

        var seconds = settings.Seconds > 0 || script is null ? settings.Seconds
            : script.Events.Select(static e => e.Time).DefaultIfEmpty(0).Max() + SCRIPT_TAIL_SECONDS;
        var frames = settings.Frames > 0 ? settings.Frames : (int)Math.Ceiling(seconds / HEADLESS_FRAME - 1e-9);
        if (frames <= 0)
        {
            log.Error("A headless run needs --frames N, --seconds S or --script FILE");
            return EXIT_USAGE;
        }

        var headless = new HeadlessHost(log);
        var host = headless.Host;
        var screen = new FixedScreen(settings.Window.Width, settings.Window.Height);
        using var audio = new SilentAudioDevice(headless.Clock);
        var touches = HeadlessTouches(host, script);
        host.Updatables.Add(audio);
        using var game = StartGame(new GamePlatform(host, screen, touches, audio, new RecordingHaptics(), new HeadlessTextures(),
            HeadlessTextures.Of), settings, dataFolder, prefs, log, timeline);
        for (var i = 0; i < frames && !host.QuitRequested; i++)
            headless.Step(HEADLESS_FRAME);
        host.NotifyQuitting();
        log.Info($"Headless run ended after {host.Time.FrameCount} frames ({host.Time.UnscaledTime:0.###} s of game time)");
        return EXIT_OK;
    }

    private static ITouchSource HeadlessTouches(GameHost host, PointerScript? script)
    {
        if (script is not null)
        {
            var scripted = new ScriptedTouchSource(script, host.Time);
            host.InputPollers.Add(scripted);
            return scripted;
        }

        var touches = new MouseTouchSource(new ManualMouseSource());
        host.InputPollers.Add(touches);
        return touches;
    }

    private static int RunWindow(DesktopSettings settings, string dataFolder, PointerScript? script, ILog log, IPreferenceStore prefs,
        StartupTimeline timeline)
    {
        var host = new GameHost(new StopwatchClock(), log);
        using var window = RaylibWindow.Open(settings.Window, log);
        timeline.Mark("window");
        var screen = new WindowScreen();
        using var meshes = new RaylibMeshDrawer(log);
        if (settings.BenchMesh > 0)
        {
            var bench = new MeshBenchmark(host, meshes, log, settings.BenchMesh, settings.BenchFrames);
            host.Updatables.Add(bench);
            host.Renderers.Add(bench);
            window.Run(host);
            return EXIT_OK;
        }

        using var canvas = new RaylibCanvasDrawer(log);
        timeline.Mark("UI font");
        using var audio = RaylibAudioDevice.Create(log, host.Clock);
        timeline.Mark("sound device");
        var haptics = new CueHaptics(host.Time);
        var touches = WindowTouches(host, script);
        host.Updatables.Add(audio);
        window.ClearColor = Palette.Background;
        var textures = new List<RaylibTexture>();
        using var game = StartGame(new GamePlatform(host, screen, touches, audio, haptics, new RaylibTextureLoader(), picture =>
        {
            var texture = RaylibTexture.FromPixels(picture.Width, picture.Height, picture.Rgba);
            textures.Add(texture);
            return texture;
        }), settings, dataFolder, prefs, log, timeline);
        var container = game.Container;
        host.InputPollers.Add(new BackKeyPoller(container.Instantiate<RootBackAction>()));
        host.Updatables.Add(new AdDebuggerKey(container.Resolve<DesktopMaxSdk>()));
        var scenes = new SceneMeshPass(container.Resolve<SceneManager>(), container.Resolve<Cameras>(), meshes);
        host.Renderers.Add(new SceneMeshRenderer(scenes));
        host.Renderers.Add(new UiRenderer(container.Resolve<UiSystem>(), canvas));
        host.Renderers.Add(new ToastView(game.Toasts, canvas, screen));
        host.Renderers.Add(new HapticCueRenderer(haptics, canvas, screen));
        try
        {
            return WindowRun.Frames(window, host, settings);
        }
        finally
        {
            game.Dispose();
            foreach (var texture in textures)
                texture.Dispose();
        }
    }

    private static ITouchSource WindowTouches(GameHost host, PointerScript? script)
    {
        if (script is not null)
        {
            var scripted = new ScriptedTouchSource(script, host.Time);
            host.InputPollers.Add(scripted);
            return scripted;
        }

        var input = new RaylibTouchInput(new RaylibMouseSource());
        host.FocusChanged += focused =>
        {
            if (!focused)
                input.CancelMouseFingers();
        };
        host.InputPollers.Add(input);
        return input.Touches;
    }

    private static GameComposition StartGame(GamePlatform platform, DesktopSettings settings, string dataFolder, IPreferenceStore prefs,
        ILog log, StartupTimeline timeline)
    {
        var game = GameComposition.Start(platform, settings, dataFolder, prefs, log, VersionText());
        timeline.Mark("composition (content, container, first start-up steps)");
        platform.Host.Updatables.Add(new MainScreenWatch(game, platform.Host, log, timeline, settings.ExitOnMainScreen));
        return game;
    }

    private static string VersionText() =>
        typeof(DesktopApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "0.0.0";

    private sealed class SceneMeshRenderer(SceneMeshPass pass) : IRenderer
    {
        public void Render() => pass.Draw();
    }

    private sealed class HapticCueRenderer(CueHaptics haptics, I2DCanvasDrawer canvas, IScreen screen) : IRenderer
    {
        public void Render() => haptics.Draw(canvas, screen.Width, screen.Height);
    }
}
