using System.Reflection;
using Squishbox.Desktop.Bench;
using Squishbox.Desktop.Play;
using Squishbox.Desktop.Sample;
using Squishbox.Engine.Audio;
using Squishbox.Engine.DI;
using Squishbox.Engine.Haptics;
using Squishbox.Engine.Input;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Platform;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Raylib;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;

namespace Squishbox.Desktop;

/// <summary>
/// The composition root: settings, data folder, log, preference store, then either the window
/// (raylib rendering, input and sound) or the headless loop on a manual clock.
/// </summary>
public static class DesktopApp
{
    public const int EXIT_OK = 0;
    public const int EXIT_FAILED = 1;
    public const int EXIT_USAGE = 2;
    private const double HEADLESS_FRAME = 1.0 / 60;

    public static int Run(string[] args)
    {
        var settings = SettingsLoader.Load(args);
        var dataFolder = SettingsLoader.DataFolder(settings);
        Directory.CreateDirectory(dataFolder);
        using var log = Log.Create(Path.Combine(dataFolder, "logs", "squishbox.log"), settings.LogLevel);
        try
        {
            using var prefs = SqlitePreferenceStore.Open(Path.Combine(dataFolder, "prefs.db"), log);
            var app = new ApplicationInfo(VersionText(), settings.PackageIdentifier);
            log.Info($"Squishbox {app.Version} ({app.PackageIdentifier}), data in {dataFolder}");
            if (LevelOptions.TryParse(args, out var level))
                return LevelPlayer.Run(level, settings, log, prefs);
            return settings.Headless ? RunHeadless(settings, log, prefs) : RunWindow(settings, log, prefs);
        }
        catch (Exception ex)
        {
            log.Error("The game stopped with an error", ex);
            return EXIT_FAILED;
        }
    }

    // Headless runs step a manual clock by 1/60 s per frame: they are deterministic, run as fast
    // as the machine allows, and a run of N frames or S seconds ends by construction.
    private static int RunHeadless(DesktopSettings settings, ILog log, IPreferenceStore prefs)
    {
        if (settings.Screenshot is not null || settings.BenchMesh > 0)
        {
            log.Error("--screenshot and --bench-mesh need the window; they cannot run with --headless");
            return EXIT_USAGE;
        }

        var frames = settings.Frames > 0 ? settings.Frames : (int)Math.Ceiling(settings.Seconds / HEADLESS_FRAME - 1e-9);
        if (frames <= 0)
        {
            log.Error("A headless run needs --frames N or --seconds S");
            return EXIT_USAGE;
        }

        var headless = new HeadlessHost(log);
        var host = headless.Host;
        var screen = new FixedScreen(settings.Window.Width, settings.Window.Height);
        using var audio = new SilentAudioDevice(headless.Clock);
        var mouse = new ManualMouseSource();
        var touches = new MouseTouchSource(mouse);
        host.InputPollers.Add(touches);
        using var scene = new SampleScene(host.Time, touches, screen, audio, new RecordingHaptics(), prefs, log);
        using var app = StartSample(host, log, prefs, scene, touches, screen, settings.Toy - 1);
        host.Updatables.Add(new AudioUpdater(audio));
        for (var i = 0; i < frames && !host.QuitRequested; i++)
            headless.Step(HEADLESS_FRAME);
        host.NotifyQuitting();
        log.Info($"Headless run ended after {host.Time.FrameCount} frames ({host.Time.UnscaledTime:0.###} s of game time)");
        return EXIT_OK;
    }

    private static int RunWindow(DesktopSettings settings, ILog log, IPreferenceStore prefs)
    {
        var host = new GameHost(new StopwatchClock(), log);
        using var window = RaylibWindow.Open(settings.Window, log);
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
        using var audio = RaylibAudioDevice.Create(log, host.Clock);
        var haptics = new CueHaptics(host.Time);
        var input = new RaylibTouchInput(new RaylibMouseSource());
        host.FocusChanged += focused =>
        {
            if (!focused)
                input.CancelMouseFingers();
        };
        host.InputPollers.Add(input);

        var touches = input.Touches;
        if (settings.Demo)
        {
            var demo = new DemoFingers(host.Time, screen);
            host.InputPollers.Add(demo);
            touches = demo;
        }

        using var scene = new SampleScene(host.Time, touches, screen, audio, haptics, prefs, log);
        using var app = StartSample(host, log, prefs, scene, touches, screen, settings.Toy - 1);
        host.Updatables.Add(new SampleToyKeys(scene));
        host.Updatables.Add(new AudioUpdater(audio));
        var pass = new SceneMeshPass(app.Resolve<SceneManager>(), app.Resolve<Cameras>(), meshes);
        host.Renderers.Add(new SampleSceneView(scene, pass, canvas, screen, host.Time, haptics));

        var stop = new FrameLimit(host, settings);
        var saved = settings.Screenshot is null;
        window.Run(host, () =>
        {
            if (settings.Screenshot is not null && !saved && host.Time.UnscaledTime >= settings.ScreenshotAt)
            {
                saved = window.SaveScreenshot(Path.GetFullPath(settings.Screenshot));
                host.Quit();
            }

            stop.Check();
        });
        return saved ? EXIT_OK : EXIT_FAILED;
    }

    /// <summary>The sample's app container; its first toy loads in the first frame.</summary>
    public static DiContainer StartSample(GameHost host, ILog log, IPreferenceStore prefs, SampleScene scene, ITouchSource touches,
        IScreen screen, int firstToy = 0)
    {
        var app = new DiContainer(host, log, prefs, new SampleInstaller(scene, touches, screen));
        host.Updatables.Add(scene);
        scene.Start(app.Resolve<SceneManager>(), firstToy);
        return app;
    }

    private static string VersionText() =>
        typeof(DesktopApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "0.0.0";

    private sealed class AudioUpdater(IAudioDevice audio) : IUpdatable
    {
        public void Update() => audio.Update();
    }

    // Ends a windowed run after --frames or --seconds, when given.
    private sealed class FrameLimit(GameHost host, DesktopSettings settings)
    {
        public void Check()
        {
            if ((settings.Frames > 0 && host.Time.FrameCount >= settings.Frames)
                || (settings.Seconds > 0 && host.Time.UnscaledTime >= settings.Seconds))
                host.Quit();
        }
    }
}
