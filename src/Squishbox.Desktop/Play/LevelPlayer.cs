using System.Diagnostics;
using Game.Content;
using Game.Level;
using Game.Level.Managers;
using Services.Audio;
using Services.Squishes;
using Services.Vibration;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Async;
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
using Squishbox.Engine.Tweens;
using Squishbox.Engine.UI;
using Squishbox.Platform.Desktop.Haptics;

namespace Squishbox.Desktop.Play;

/// <summary>
/// Opens one toy's level directly, in the window or headless, so it can be played and looked at
/// on its own: the real "Level" scene and level scope over the shipped content, run-only
/// progress, the toy sounds and a soft music loop. <c>--demo</c> squeezes it with scripted fingers.
/// </summary>
public static class LevelPlayer
{
    private const double HEADLESS_FRAME = 1.0 / 60;

    public static int Run(LevelOptions options, DesktopSettings settings, ILog log, IPreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        if (ToyLibrary.Find(options.Alias) is not { } found)
        {
            log.Error($"No toy \"{options.Alias}\"; the toys are: {string.Join(", ", ToyLibrary.AllToys.Select(t => t.Alias))}");
            return DesktopApp.EXIT_USAGE;
        }

        var start = Stopwatch.StartNew();
        var catalogue = new AssetCatalogue(Path.Combine(AppContext.BaseDirectory, "Content"));
        SquishContent.Register(catalogue, new ToyTemplates());
        log.Info($"Content registered in {start.Elapsed.TotalMilliseconds:0} ms");
        var category = ToyLibrary.CategoryOf(found.Category);
        var toy = ToyLibrary.ConfigOf(found.Toy);
        return settings.Headless
            ? RunHeadless(options, settings, log, prefs, catalogue, category, toy)
            : RunWindow(options, settings, log, prefs, catalogue, category, toy, found.Toy.Name);
    }

    private static int RunHeadless(LevelOptions options, DesktopSettings settings, ILog log, IPreferenceStore prefs,
        AssetCatalogue catalogue, Configs.Squishes.SquishesCategory category, Configs.Squishes.SquishConfig toy)
    {
        var frames = settings.Frames > 0 ? settings.Frames : (int)Math.Ceiling(settings.Seconds / HEADLESS_FRAME - 1e-9);
        if (frames <= 0 || settings.Screenshot is not null)
        {
            log.Error("A headless level run needs --frames N or --seconds S, and takes no screenshot");
            return DesktopApp.EXIT_USAGE;
        }

        var headless = new HeadlessHost(log);
        var host = headless.Host;
        var screen = new FixedScreen(settings.Window.Width, settings.Window.Height);
        using var audio = new SilentAudioDevice(headless.Clock);
        // Headless, only the scripted fingers touch the toy, and only with --demo.
        ITouchSource touches = new TouchPointTracker();
        if (settings.Demo)
        {
            var demo = new LevelDemoFingers(host.Time, screen);
            host.InputPollers.Add(demo);
            touches = demo;
        }

        using var app = Compose(host, log, prefs, catalogue, category, null, touches, screen, audio, new RecordingHaptics());
        OpenLevel(app, log, category, toy, options.Tutorial);
        for (var i = 0; i < frames && !host.QuitRequested; i++)
            headless.Step(HEADLESS_FRAME);
        var squishes = app.Resolve<ISquishesService>();
        log.Info($"Headless level run of \"{toy.Alias}\" ended after {host.Time.FrameCount} frames with progress {squishes.GetSquishProgress(toy):0.###}");
        host.NotifyQuitting();
        return DesktopApp.EXIT_OK;
    }

    private static int RunWindow(LevelOptions options, DesktopSettings settings, ILog log, IPreferenceStore prefs,
        AssetCatalogue catalogue, Configs.Squishes.SquishesCategory category, Configs.Squishes.SquishConfig toy, string title)
    {
        var host = new GameHost(new StopwatchClock(), log);
        using var window = RaylibWindow.Open(settings.Window, log);
        var screen = new WindowScreen();
        using var meshes = new RaylibMeshDrawer(log);
        using var canvas = new RaylibCanvasDrawer(log);
        using var audio = RaylibAudioDevice.Create(log, host.Clock);
        var haptics = new CueHaptics(host.Time);
        var textures = new RaylibTextureLoader();
        SquishContent.RegisterPictures(catalogue, textures);
        var hand = new Sprite("hand", textures.Load(catalogue.Resolve(ContentFiles.HAND_PICTURE)));
        var input = new RaylibTouchInput(new RaylibMouseSource());
        host.FocusChanged += focused =>
        {
            if (!focused)
                input.CancelMouseFingers();
        };
        host.InputPollers.Add(input);
        ITouchSource touches = input.Touches;
        if (settings.Demo)
        {
            var demo = new LevelDemoFingers(host.Time, screen);
            host.InputPollers.Add(demo);
            touches = demo;
        }

        using var app = Compose(host, log, prefs, catalogue, category, hand, touches, screen, audio, haptics);
        using var music = audio.CreateSource(ToySounds.MusicSource());
        music.Play();
        OpenLevel(app, log, category, toy, options.Tutorial);
        host.Updatables.Add(audio);
        var pass = new SceneMeshPass(app.Resolve<SceneManager>(), app.Resolve<Cameras>(), meshes);
        var ui = new UiRenderer(app.Resolve<UiSystem>(), canvas);
        host.Renderers.Add(new LevelPlayerView(pass, ui, canvas, screen, app.Resolve<ISquishesService>(), toy, title, haptics));

        return WindowRun.Frames(window, host, settings);
    }

    /// <summary>The app container of a level run; its tween runner steps with the host.</summary>
    public static DiContainer Compose(GameHost host, ILog log, IPreferenceStore prefs, AssetCatalogue catalogue,
        Configs.Squishes.SquishesCategory category, Sprite? hand, ITouchSource touches, IScreen screen, IAudioDevice audio, IHaptics haptics)
    {
        ArgumentNullException.ThrowIfNull(host);
        var tweens = new TweenRunner(host.Time, host.Dispatcher, log);
        host.Updatables.Add(tweens);
        var app = new DiContainer(host, log, prefs, new LevelPlayerInstaller(catalogue, category, hand, touches, screen, audio, haptics, tweens));
        app.Resolve<IVibrationService>().SetVibrationAvailability(true);
        var sound = app.Resolve<IAudioService>();
        sound.SetMusicLevel(1f);
        sound.SetSFXLevel(1f);
        return app;
    }

    /// <summary>Loads the "Level" scene for <paramref name="toy"/> with the bindings the play screen gives it.</summary>
    public static Task<Scene> OpenLevel(DiContainer app, ILog log, Configs.Squishes.SquishesCategory category,
        Configs.Squishes.SquishConfig toy, bool tutorial)
    {
        ArgumentNullException.ThrowIfNull(app);
        var watch = Stopwatch.StartNew();
        var load = app.Resolve<SceneManager>().LoadSceneAsync(LevelScene.SCENE_NAME, LoadSceneMode.Single, binder =>
        {
            binder.BindInstance(category);
            binder.BindInstance(toy);
            binder.BindInstance(tutorial).WithId(LevelTutorialManager.kTutorialEnabled);
        });
        load.ContinueWith(_ => log.Info($"Level \"{toy.Alias}\" loaded in {watch.Elapsed.TotalMilliseconds:0} ms"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Current).Forget(log);
        return load;
    }
}
