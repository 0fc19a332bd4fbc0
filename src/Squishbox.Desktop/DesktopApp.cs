using System.Reflection;
using Squishbox.Desktop.Ads;
using Squishbox.Desktop.Bench;
using Squishbox.Desktop.Composition;
using Squishbox.Desktop.Input;
using Squishbox.Desktop.Play;
using Squishbox.Desktop.Scripting;
using Squishbox.Desktop.Sessions;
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

    private static int RunHeadless(DesktopSettings settings, string dataFolder, PointerScript? script, ILog log, IPreferenceStore prefs,
        StartupTimeline timeline)
    {
        if (settings.Screenshot is not null || settings.BenchMesh > 0)
        {
            log.Error("--screenshot and --bench-mesh need the window; they cannot run with --headless");
            return EXIT_USAGE;
        }

        using var session = new HeadlessSession(settings, log, script);
        if (session.Frames <= 0)
        {
            log.Error("A headless run needs --frames N, --seconds S or --script FILE");
            return EXIT_USAGE;
        }

        using var game = StartGame(new GamePlatform(session.Host, session.Screen, session.Touches, session.Audio, session.Haptics,
            new HeadlessTextures(), HeadlessTextures.Of), settings, dataFolder, prefs, log, session.Moments, timeline);
        return session.Run() ? EXIT_OK : EXIT_FAILED;
    }

    private static int RunWindow(DesktopSettings settings, string dataFolder, PointerScript? script, ILog log, IPreferenceStore prefs,
        StartupTimeline timeline)
    {
        using var session = WindowSession.Open(settings, log, script);
        timeline.Mark("window, UI font and sound device");
        var host = session.Host;
        if (settings.BenchMesh > 0)
        {
            var bench = new MeshBenchmark(host, session.Meshes, log, settings.BenchMesh, settings.BenchFrames);
            host.Updatables.Add(bench);
            host.Renderers.Add(bench);
            return session.Run();
        }

        session.Window.ClearColor = Palette.Background;
        using var game = StartGame(new GamePlatform(host, session.Screen, session.Touches, session.Audio, session.Haptics,
            new RaylibTextureLoader(), session.MakeTexture), settings, dataFolder, prefs, log, session.Moments, timeline);
        var container = game.Container;
        host.InputPollers.Add(new BackKeyPoller(session.Window.Keys, game.Back));
        host.Updatables.Add(new AdDebuggerKey(session.Window.Keys, container.Resolve<DesktopMaxSdk>()));
        host.Renderers.Add(session.SceneRenderer(container.Resolve<SceneManager>(), container.Resolve<Cameras>()));
        host.Renderers.Add(new UiRenderer(container.Resolve<UiSystem>(), session.Canvas));
        host.Renderers.Add(new ToastView(game.Toasts, session.Canvas, session.Screen));
        host.Renderers.Add(new HapticCueRenderer(session.Haptics, session.Canvas, session.Screen));
        return session.Run();
    }

    private static GameComposition StartGame(GamePlatform platform, DesktopSettings settings, string dataFolder, IPreferenceStore prefs,
        ILog log, ScriptMoments moments, StartupTimeline timeline)
    {
        var game = GameComposition.Start(platform, settings, dataFolder, prefs, log, VersionText());
        timeline.Mark("composition (content, container, first start-up steps)");
        var host = platform.Host;
        host.Updatables.Add(new MainScreenWatch(game, host, log, timeline, settings.ExitOnMainScreen));
        host.Updatables.Add(new ScriptMomentsWatch(moments, game, host.Time));
        return game;
    }

    private static string VersionText() =>
        typeof(DesktopApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "0.0.0";

    private sealed class HapticCueRenderer(CueHaptics haptics, I2DCanvasDrawer canvas, IScreen screen) : IRenderer
    {
        public void Render() => haptics.Draw(canvas, screen.Width, screen.Height);
    }
}
