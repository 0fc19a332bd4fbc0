using Configs;
using Game.Content;
using Game.Level;
using Quillmoor.NetworkStatus;
using Services;
using Quillmoor.Navigation;
using Squishbox.Desktop.Input;
using Squishbox.Desktop.Scenes;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Async;
using Squishbox.Engine.DI;
using Squishbox.Engine.Jobs;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Physics;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Tweens;
using Squishbox.Engine.UI;
using Squishbox.Platform.Desktop.Ads;
using Squishbox.Platform.Desktop.Ads.Views;
using UI;
using UI.Look;
using UI.Navigators.Root;

namespace Squishbox.Desktop.Composition;

/// <summary>
/// The whole game in one app-wide container: the scene system with the game's scenes, the
/// engine's app-wide pieces, the desktop platform, the configuration assets, the root UI with
/// its two navigators, and every service. Building it starts the start-up sequence; the first
/// scene (the splash, with the entry point) loads in the first frame.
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
            var content = GameContent.Load(baseDirectory ?? AppContext.BaseDirectory, settings, platform.Audio.Mixer, platform.Textures);
            var icons = new IconSprites(platform.MakeTexture);
            var hand = new Sprite("hand", platform.Textures.Load(content.Catalogue.Resolve(ContentFiles.HAND_PICTURE)));
            var rootUi = new RootUi();
            DiContainer container;
            DesktopBackButton back;
            using (MainThreadDispatcher.Enter(platform.Host.Dispatcher))
            {
                container = new DiContainer(platform.Host, log, prefs,
                    new ScenesInstaller(GameScenes.Splash, GameScenes.Main, LevelScene.Definition(hand)),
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
                platform.Host.InputPollers.Add(new UiPointerPoller(platform.Touches, container.Resolve<IUiInput>()));
                container.Resolve<SceneManager>().LoadSceneAsync(GameScenes.SPLASH_NAME).Forget(log);
            }

            return new GameComposition(services, container, back, content.Toys);
        }
        catch
        {
            services.Dispose();
            throw;
        }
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

    // The tween runner ticks with the frame's updates; paged views and screen fades run on it.
    private sealed class TweensBinding : Installer
    {
        public override void InstallBindings(ContainerBinder binder) =>
            binder.Bind<TweenRunner>().FromMethod(static c =>
            {
                var host = c.Resolve<Squishbox.Engine.Runtime.GameHost>();
                var runner = new TweenRunner(host.Time, host.Dispatcher, c.Resolve<ILog>());
                host.Updatables.Add(runner);
                return runner;
            }).Eager();
    }
}
