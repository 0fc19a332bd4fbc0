using Configs;
using Game.Content;
using Game.Level;
using Quillmoor.Navigation;
using Quillmoor.NetworkStatus;
using Services;
using Services.AppState;
using Squishbox.Desktop.Ads;
using Squishbox.Desktop.Data;
using Squishbox.Desktop.Input;
using Squishbox.Desktop.Scenes;
using Squishbox.Desktop.Scripting;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Async;
using Squishbox.Engine.DI;
using Squishbox.Engine.Jobs;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Physics;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Tweens;
using Squishbox.Engine.UI;
using Squishbox.Engine.UI.Drawing;
using Squishbox.Engine.UI.Events;
using Squishbox.Engine.UI.Layout;
using Squishbox.Platform.Desktop.Ads;
using Squishbox.Platform.Desktop.Ads.Views;
using Squishbox.Platform.Desktop.Haptics;
using UI;
using UI.Look;
using UI.Navigators.Root;

namespace Squishbox.Desktop.Composition;

/// <summary>
/// The whole game in one app-wide container: the scene system with the game's scenes, the
/// engine's app-wide pieces, the desktop platform, the configuration assets, the root UI with
/// its two navigators, and every service. Building it starts the start-up sequence and declares
/// the game's frame (<see cref="DeclareFrame"/>); the first scene (the splash, with the entry
/// point) loads in the first frame.
/// </summary>
public sealed class GameComposition : IDisposable
{
    private readonly DesktopPlatformServices _services;
    private bool _disposed;

    private GameComposition(DesktopPlatformServices services, DiContainer container, DesktopBackButton back, ToyTemplates toys)
    {
        Toys = toys;
        _services = services;
        Container = container;
        Back = back;
    }

    public DiContainer Container { get; }

    /// <summary>The toys' templates; a windowed run bakes them ahead (<see cref="ToyTemplates.BakeAhead"/>).</summary>
    public ToyTemplates Toys { get; }

    /// <summary>The phone's back button: the ads first, then the screens, then the quit question.</summary>
    public DesktopBackButton Back { get; }

    public Toasts Toasts => _services.Toasts;

    /// <summary>Builds the container (which starts the start-up sequence) and asks for the first scene.</summary>
    /// <param name="platform">The run mode's host, screen, touches, sound and haptics.</param>
    /// <param name="settings">Hosts, keys, unit ids and the ad network's behaviour.</param>
    /// <param name="dataFolder">Where the providers' stand-ins write their files.</param>
    /// <param name="prefs">The preference store.</param>
    /// <param name="log">The log.</param>
    /// <param name="version">The application's version text.</param>
    /// <param name="baseDirectory">Where the content folder is; the executable's folder by default.</param>
    /// <param name="overrides">Installed last, so their bindings win: tests replace one platform piece with a fake.</param>
    public static GameComposition Start(GamePlatform platform, DesktopSettings settings, string dataFolder, IPreferenceStore prefs,
        ILog log, string version, string? baseDirectory = null, params Installer[] overrides)
    {
        ArgumentNullException.ThrowIfNull(platform);
        ArgumentNullException.ThrowIfNull(settings);
        var services = new DesktopPlatformServices(platform, settings, dataFolder, prefs, log, version);
        try
        {
            var ahead = platform.Ahead ?? ContentAhead.Start(baseDirectory ?? AppContext.BaseDirectory);
            var content = GameContent.Load(ahead.Folder, settings, platform.Audio.Mixer, platform.Textures, ahead.Sounds);
            var icons = new IconSprites(platform.MakeTexture, ahead.TakeIcons());
            var hand = new Sprite("hand", platform.Textures.Load(content.Catalogue.Resolve(ContentFiles.HAND_PICTURE)));
            var rootUi = new RootUi();
            DiContainer container;
            DesktopBackButton back;
            using (MainThreadDispatcher.Enter(platform.Host.Dispatcher))
            {
                container = new DiContainer(platform.Host, log, prefs,
                    new ScenesInstaller(GameScenes.Splash, GameScenes.Main, LevelScene.Definition(hand), LevelWarmUp.Definition(hand)),
                    new JobsInstaller(),
                    new PhysicsInstaller(),
                    new RenderingInstaller(),
                    new UiInstaller(),
                    new TweensBinding(),
                    new DesktopPlatformInstaller(platform, services),
                    new DesktopMaxSdkInstaller(settings.Ads.Network),
                    new NetworkStatusInstaller(settings.Services.StatusUrl, settings.Services.MaxStatusBytes),
                    new AssetLoaderInstaller(content.Catalogue),
                    new ConfigsInstaller(content.Ads, content.Analytics, content.RemoteConfigDefaults, content.Audio, content.Categories),
                    new RootUiInstaller(rootUi, icons),
                    new ServicesInstaller(),
                    new OverridesInstaller(overrides));
                rootUi.Attach(container, container.Resolve<Scene>(), RootNavigatorsTemplates.Header);
                var ads = AdsOverlay.Create(container);
                back = new DesktopBackButton(ads, container.Instantiate<RootBackAction>(),
                    container.ResolveId<QueueNavigator>(NavigatorsIds.RootModals));
                container.Resolve<SceneManager>().LoadSceneAsync(GameScenes.SPLASH_NAME).Forget(log);
            }

            var game = new GameComposition(services, container, back, content.Toys);
            platform.Host.Declare(game.DeclareFrame(platform, settings, log));
            return game;
        }
        catch
        {
            services.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The game's part of each frame, in order, after the run mode's own (its touches first, its
    /// sound). The UI sees each pointer before the game: the level's input, in the update phase,
    /// skips a pointer whose press began on the UI. The containers' tick hooks run where their
    /// containers put them when built.
    /// </summary>
    private FramePhases DeclareFrame(GamePlatform platform, DesktopSettings settings, ILog log)
    {
        var ui = new UiPointerPoller(platform.Touches, Container.Resolve<IUiInput>());
        var scenes = Container.Resolve<SceneManager>();
        var tweens = Container.Resolve<TweenRunner>();
        var network = Container.Resolve<AppStateService>().NetworkCheck;
        var mainScreen = new MainScreenWatch(this, platform.Host, log, platform.Timeline ?? new StartupTimeline(), settings.ExitOnMainScreen);
        IUpdatable[] watches =
        [
            mainScreen,
            .. platform.Moments is null ? [] : new IUpdatable[] { new ScriptMomentsWatch(platform.Moments, this, platform.Host.Time) },
            .. platform.Store is null ? [] : new IUpdatable[] { new StoreWatch(platform.Store, Toasts, platform.Host.Time) },
        ];
        if (platform.Window is not { } window)
            return new FramePhases { Input = [ui], FixedUpdate = [scenes], Update = [scenes, tweens, network, .. watches], LateUpdate = [scenes] };
        var keys = window.Window.Keys;
        return new FramePhases
        {
            Input =
            [
                ui,
                new BackKeyPoller(keys, Back.Press),
                .. window.Mouse is null ? [] : new IInputPoller[] { new UiHoverPoller(window.Mouse, Container.Resolve<UiEventSystem>()) },
            ],
            FixedUpdate = [scenes],
            Update =
            [
                scenes, tweens, network, new FullscreenKey(window.Window), new AdDebuggerKey(keys, Container.Resolve<DesktopMaxSdk>()), .. watches,
                // Once the splash is up, so the bakes never delay the first picture.
                .. settings.BakeAhead ? new IUpdatable[] { new InSecondFrame(() => Toys.BakeAhead(platform.Host.Dispatcher, log)) } : [],
                // It waits for its toy's bake, so it runs only with the bakes.
                .. settings.BakeAhead && settings.WarmUpLevel ? new IUpdatable[] { new LevelWarmUpStart(this, platform.Host.Time, log) } : [],
            ],
            LateUpdate = [scenes],
            Render =
            [
                window.SceneRenderer(scenes, Container.Resolve<Cameras>()),
                new UiRenderer(Container.Resolve<UiSystem>(), window.Canvas),
                new ToastView(Toasts, window.Canvas, platform.Screen),
                new HapticCueRenderer(window.Haptics, window.Canvas, platform.Screen),
            ],
        };
    }

    /// <summary>Tears the container down, then the platform services; a second call does nothing.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Container.Dispose();
        _services.Dispose();
    }

    private sealed class OverridesInstaller(Installer[] overrides) : Installer
    {
        public override void InstallBindings(ContainerBinder binder)
        {
            foreach (var installer in overrides)
                binder.Install(installer);
        }
    }

    // Paged views and screen fades run on the tween runner; the frame declares it in the update phase.
    private sealed class TweensBinding : Installer
    {
        public override void InstallBindings(ContainerBinder binder) =>
            binder.Bind<TweenRunner>().FromMethod(static c =>
            {
                var host = c.Resolve<GameHost>();
                return new TweenRunner(host.Time, host.Dispatcher, c.Resolve<ILog>());
            }).Eager();
    }

    private sealed class InSecondFrame(Action action) : IUpdatable
    {
        private int _frames;

        public void Update()
        {
            if (++_frames == 2)
                action();
        }
    }

    private sealed class HapticCueRenderer(CueHaptics haptics, I2DCanvasDrawer canvas, Squishbox.Engine.Screen.IScreen screen) : IRenderer
    {
        public void Render() => haptics.Draw(canvas, screen.Width, screen.Height);
    }
}
