using System.Diagnostics;
using Game.Content;
using Game.Level;
using Game.Level.Managers;
using Game.Level.Signals;
using Services.Audio;
using Services.Squishes;
using Services.Vibration;
using Squishbox.Desktop.Scripting;
using Squishbox.Desktop.Sessions;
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
using Squishbox.Engine.UI.Drawing;
using Squishbox.Engine.UI.Layout;

namespace Squishbox.Desktop.Play;

/// <summary>
/// Opens one toy's level directly, in the window or headless, so it can be played and looked at
/// on its own: the real "Level" scene and level scope over the shipped content, run-only
/// progress, the toy sounds and a soft music loop. <c>--demo</c> squeezes it with scripted fingers.
/// </summary>
public static class LevelPlayer
{
    // Continuations run where the load completes (a frame, on the main thread), not queued.
    private const TaskContinuationOptions ON_THE_LOADING_THREAD =
        TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously;

    public static int Run(LevelOptions options, DesktopSettings settings, PointerScript? script, ILog log, IPreferenceStore prefs)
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
            ? RunHeadless(options, settings, script, log, prefs, catalogue, category, toy)
            : RunWindow(options, settings, script, log, prefs, catalogue, category, toy, found.Toy.Name);
    }

    private static int RunHeadless(LevelOptions options, DesktopSettings settings, PointerScript? script, ILog log, IPreferenceStore prefs,
        AssetCatalogue catalogue, Configs.Squishes.SquishesCategory category, Configs.Squishes.SquishConfig toy)
    {
        using var session = new HeadlessSession(settings, log, script);
        if (session.Frames <= 0 || settings.Screenshot is not null)
        {
            log.Error("A headless level run needs --frames N or --seconds S, and takes no screenshot");
            return DesktopApp.EXIT_USAGE;
        }

        // Headless, only scripted fingers touch the toy: a --script's or, with --demo, the demo's.
        var demo = settings.Demo ? new LevelDemoFingers(session.Host.Time, session.Screen) : null;
        var (app, tweens) = Compose(session.Host, log, prefs, catalogue, category, null, demo ?? session.Touches, session.Screen, session.Audio, session.Haptics);
        using var level = app;
        var scenes = app.Resolve<SceneManager>();
        session.Host.Declare(new FramePhases
        {
            Input = demo is null ? [] : [demo],
            FixedUpdate = [scenes],
            Update = [scenes, tweens],
            LateUpdate = [scenes],
        });
        MarkReady(OpenLevel(app, log, category, toy, options.Tutorial), session.Moments, session.Host.Time, log);
        session.Run();
        var squishes = app.Resolve<ISquishesService>();
        log.Info($"Headless level run of \"{toy.Alias}\" ended with progress {squishes.GetSquishProgress(toy):0.###}");
        return DesktopApp.EXIT_OK;
    }

    private static int RunWindow(LevelOptions options, DesktopSettings settings, PointerScript? script, ILog log, IPreferenceStore prefs,
        AssetCatalogue catalogue, Configs.Squishes.SquishesCategory category, Configs.Squishes.SquishConfig toy, string title)
    {
        using var session = WindowSession.Open(settings, log, script);
        var host = session.Host;
        var textures = new RaylibTextureLoader();
        SquishContent.RegisterPictures(catalogue, textures);
        var hand = new Sprite("hand", textures.Load(catalogue.Resolve(ContentFiles.HAND_PICTURE)));
        var demo = settings.Demo ? new LevelDemoFingers(host.Time, session.Screen) : null;
        var (app, tweens) = Compose(host, log, prefs, catalogue, category, hand, demo ?? session.Touches, session.Screen, session.Audio, session.Haptics);
        using var level = app;
        using var music = session.Audio.CreateSource(ToySounds.MusicSource());
        music.Play();
        MarkReady(OpenLevel(app, log, category, toy, options.Tutorial), session.Moments, host.Time, log);
        var scenes = app.Resolve<SceneManager>();
        var pass = new SceneMeshPass(scenes, app.Resolve<Cameras>(), session.Screen, session.Meshes);
        var ui = new UiRenderer(app.Resolve<UiSystem>(), session.Canvas);
        host.Declare(new FramePhases
        {
            Input = demo is null ? [] : [demo],
            FixedUpdate = [scenes],
            Update = [scenes, tweens],
            LateUpdate = [scenes],
            Render = [new LevelPlayerView(pass, ui, session.Canvas, session.Screen, app.Resolve<ISquishesService>(), toy, title, session.Haptics)],
        });
        return session.Run();
    }

    // A script's "after level-ready" lines start once the toy is ready for touches. The load
    // completes in a frame on the main thread, and the subscription must happen there, in that
    // frame: queued to the thread pool instead, a busy machine let the ready signal pass first.
    private static void MarkReady(Task<Scene> load, ScriptMoments moments, IGameTime time, ILog log) =>
        load.ContinueWith(loaded => loaded.Result.Container.SignalBus.Subscribe<LevelReadySignal>(
                () => moments.Mark(ScriptMoments.LEVEL_READY, time.UnscaledTime)),
            CancellationToken.None, ON_THE_LOADING_THREAD, TaskScheduler.Default).Forget(log);

    /// <summary>The app container of a level run and the tween runner its screens use; the caller declares the runner in the update phase.</summary>
    private static (DiContainer App, TweenRunner Tweens) Compose(GameHost host, ILog log, IPreferenceStore prefs, AssetCatalogue catalogue,
        Configs.Squishes.SquishesCategory category, Sprite? hand, ITouchSource touches, IScreen screen, IAudioDevice audio, IHaptics haptics)
    {
        ArgumentNullException.ThrowIfNull(host);
        var tweens = new TweenRunner(host.Time, host.Dispatcher, log);
        var app = new DiContainer(host, log, prefs, new LevelPlayerInstaller(catalogue, category, hand, touches, screen, audio, haptics, tweens));
        app.Resolve<IVibrationService>().SetVibrationAvailability(true);
        var sound = app.Resolve<IAudioService>();
        sound.SetMusicLevel(1f);
        sound.SetSFXLevel(1f);
        return (app, tweens);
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
            CancellationToken.None, ON_THE_LOADING_THREAD, TaskScheduler.Default).Forget(log);
        return load;
    }
}
