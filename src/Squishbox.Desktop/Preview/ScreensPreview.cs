/*
 * Shows one app screen over sample data instead of starting the game. TryRun decides from the
 * arguments whether a preview is wanted, strips its own two arguments and hands the remaining
 * settings to Run. Run opens the window, fills a single PreviewServices object and an asset
 * catalogue with sample toys, then builds the container from them through the nested installer.
 * The root UI is attached to that container before Show pushes any screen, and only then does the
 * session's loop start. The services, catalogue and tween runner are shared by the container and
 * the frame loop.
 */
using Configs.Squishes;
using Services.Ads;
using Services.Analytics;
using Services.Assets;
using Services.Audio;
using Services.Music;
using Services.RateUs;
using Services.RemoteConfig;
using Services.Settings;
using Services.Squishes;
using Squishbox.Desktop.Input;
using Squishbox.Desktop.Sessions;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Async;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Platform;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;
using Squishbox.Engine.Tweens;
using Squishbox.Engine.UI;
using Squishbox.Engine.UI.Drawing;
using Squishbox.Engine.UI.Events;
using Squishbox.Engine.UI.Layout;
using UI;
using UI.Look;
using UI.Navigators.Root;
using UI.Navigators.Root.Modals.Settings;
using UI.Navigators.Root.Screens.Collection;
using UI.Navigators.Root.Screens.Main;
using UI.Navigators.Root.Screens.Squish;

namespace Squishbox.Desktop.Preview;

/// <summary>
/// "--preview-screen Main|Collection|Squish|Settings": the real screens, templates and root UI in
/// the window over in-memory services and a sample catalogue, for looking at them (and taking
/// screenshots with --screenshot) before the app's composition binds the real services.
/// Program.cs hands the arguments here first.
/// </summary>
public static class ScreensPreview
{
    public const string OPTION = "--preview-screen";

    /// <summary>Runs the preview when the arguments ask for one; false leaves them to the game.</summary>
    public static bool TryRun(string[] args, out int exitCode)
    {
        ArgumentNullException.ThrowIfNull(args);
        exitCode = DesktopApp.EXIT_OK;
        // Only the first occurrence counts; without one the method returns false and the caller
        // goes on to DesktopApp.Run.
        var at = Array.IndexOf(args, OPTION);
        if (at < 0)
            return false;
        // An option given last has no value; the empty string then fails the name check and ends
        // as a usage error instead of an index out of range.
        var screen = at + 1 < args.Length ? args[at + 1] : "";
        // The match is case-sensitive, so "main" is refused. A new screen needs its name here and,
        // unless MainScreen alone is enough, a case in Show.
        if (screen is not ("Main" or "Collection" or "Squish" or "Settings"))
        {
            Console.Error.WriteLine($"{OPTION} takes Main, Collection, Squish or Settings");
            // Returning true with this code means the request was handled, so Program.cs exits
            // with it rather than starting the game.
            exitCode = DesktopApp.EXIT_USAGE;
            return true;
        }

        // Removes the option and its value by position, so ["--preview-screen", "Squish", "--x"]
        // leaves ["--x"] and the settings loader doesn't meet arguments it has no part in.
        var rest = args.Where((_, i) => i != at && i != at + 1).ToArray();
        exitCode = Run(screen, SettingsLoader.Load(rest));
        return true;
    }

    /// <summary>
    /// The using locals are disposed in reverse order when this returns: the container first, then
    /// the dispatcher scope, the window session and last the log, so each can still use what was
    /// made before it.
    /// </summary>
    private static int Run(string screenName, DesktopSettings settings)
    {
        var dataFolder = SettingsLoader.DataFolder(settings);
        using var log = Log.Create(Path.Combine(dataFolder, "logs", "preview.log"), settings.LogLevel,
            maxFileBytes: settings.LogFileMaxBytes);
        using var session = WindowSession.Open(settings, log);
        var host = session.Host;
        // Screens are shown before the first frame: their loads must resume on this thread too.
        using var mainThread = MainThreadDispatcher.Enter(host.Dispatcher);
        session.Window.ClearColor = Palette.Background;
        var icons = new IconSprites(session.MakeTexture);
        var tweens = new TweenRunner(host.Time, host.Dispatcher, log);
        var services = new PreviewServices(log);
        var catalogue = new AssetCatalogue(AppContext.BaseDirectory);
        // Has to run before Show, which reads toys out of the returned category.
        var category = SampleCatalogue(services, catalogue);
        var rootUi = new RootUi();
        using var app = new DiContainer(host, log, new MemoryPreferenceStore(), new ScenesInstaller(LevelStandIn.Scene), new UiInstaller(),
            new AssetLoaderInstaller(catalogue), new AssetsServiceInstaller(), new PreviewInstaller(services, session.Screen, tweens), new RootUiInstaller(rootUi, icons));
        // Attach resolves from the finished container, which is why rootUi is created earlier,
        // given to its installer, and attached only here.
        rootUi.Attach(app, app.Resolve<Scene>(), RootNavigatorsTemplates.Header);

        var back = new DesktopBackButton(null, app.Instantiate<RootBackAction>(), app.ResolveId<Quillmoor.Navigation.QueueNavigator>(NavigatorsIds.RootModals));
        var events = app.Resolve<UiEventSystem>();
        // The hover poller joins only when the session has a mouse. The tween runner listed under
        // Update is the same instance that PreviewInstaller binds; with a second one, tweens
        // started by the screens would not advance.
        host.Declare(new FramePhases
        {
            Input =
            [
                new UiPointerPoller(session.Touches, events),
                .. session.Mouse is { } mouse ? new IInputPoller[] { new UiHoverPoller(mouse, events) } : [],
                new BackKeyPoller(session.Window.Keys, back.Press),
            ],
            FixedUpdate = [app.Resolve<SceneManager>()],
            Update = [app.Resolve<SceneManager>(), tweens],
            LateUpdate = [app.Resolve<SceneManager>()],
            Render = [new UiRenderer(app.Resolve<UiSystem>(), session.Canvas)],
        });
        Show(screenName, app, category);

        return session.Run();
    }

    /// <summary>
    /// MainScreen is always pushed first, so "Main" needs no case. The other screens are stacked as
    /// a player would reach them, Main then Collection then Squish, which leaves real screens
    /// underneath to go back to. Settings goes to the separate modal queue, over MainScreen.
    /// </summary>
    private static void Show(string screenName, DiContainer app, SquishesCategory category)
    {
        var screens = app.ResolveId<Quillmoor.Navigation.StackNavigator>(UI.NavigatorsIds.RootScreens);
        screens.Push<MainScreen>();
        switch (screenName)
        {
            case "Collection":
                screens.Push<CollectionScreen>().SetCategory(category);
                break;
            case "Squish":
                screens.Push<CollectionScreen>().SetCategory(category);
                // Index 1 needs a category with at least two toys; the plushies passed in have
                // ten.
                screens.Push<SquishScreen>().SetData(category, category.SquishesConfigs[1], false);
                break;
            case "Settings":
                app.ResolveId<Quillmoor.Navigation.QueueNavigator>(UI.NavigatorsIds.RootModals).Enqueue<SettingsModal>();
                break;
        }
    }

    /// <summary>
    /// Returns the plushies because they are the category Show opens; the other two hold one toy
    /// each.
    /// </summary>
    private static SquishesCategory SampleCatalogue(PreviewServices services, AssetCatalogue catalogue)
    {
        var plushies = services.AddCategory("Plushies", "plushies",
            ("bun", 0, SquishAccessType.Free, 10f), ("kitty", 0, SquishAccessType.Free, 6f), ("bear", 0, SquishAccessType.Ads, 0f),
            ("frog", 0, SquishAccessType.Free, 10f), ("duck", 0, SquishAccessType.Free, 2f), ("owl", 2, SquishAccessType.Free, 0f),
            ("panda", 3, SquishAccessType.Free, 0f), ("fox", 4, SquishAccessType.Ads, 0f), ("whale", 6, SquishAccessType.Free, 0f),
            ("star", 8, SquishAccessType.Free, 0f));
        services.AddCategory("Jellies", "jellies", ("jelly", 0, SquishAccessType.Free, 0f));
        services.AddCategory("Fluffies", "fluffies", ("fluff", 0, SquishAccessType.Free, 0f));
        // Counts toys across all categories without restarting, so neighbouring toys get
        // successive accents. If the categories come in the order added, plushies use 0 to 9,
        // jelly 10 and fluff 11, while the icons, offset by 2, use 2, 12 and 13.
        var index = 0;
        foreach (var category in services.CategoryList)
        {
            // Registered under the key of the category's own reference, so loading through that
            // reference finds the painted sprite. A toy or icon left out here would have no such
            // entry.
            catalogue.Add(category.IconReference.Key, new PaintedSpriteSource(category.Alias, Palette.Accent(index + 2)));
            foreach (var toy in category.SquishesConfigs)
                catalogue.Add(toy.PreviewImageReference.Key, new PaintedSpriteSource(toy.Alias, Palette.Accent(index++)));
        }

        return plushies;
    }

    /// <summary>
    /// One PreviewServices object stands behind all the service interfaces, so state set through
    /// one can be seen through another. A service that a previewed screen newly depends on must be
    /// bound here too.
    /// </summary>
    private sealed class PreviewInstaller(PreviewServices services, IScreen screen, TweenRunner tweens) : Installer
    {
        public override void InstallBindings(ContainerBinder binder)
        {
            binder.BindInstance(screen);
            binder.BindInstance(tweens);
            binder.BindInstance<ISquishesService>(services);
            binder.BindInstance<IAdsService>(services);
            binder.BindInstance<IAnalyticsService>(services);
            binder.BindInstance<IRemoteConfigService>(services);
            binder.BindInstance<ISettingsService>(services);
            binder.BindInstance<IRateUsService>(services);
            binder.BindInstance<IMusicService>(services);
            binder.BindInstance<IAudioService>(services);
            binder.BindInstance<ILinkOpener>(services);
        }
    }
}
