using Configs.Analytics;
using OrvaneSdk.Core;
using Services.Bootstrap;
using Services.Bootstrap.Signals;
using Squishbox.Engine.Async;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Testing.Sdk;
using Squishbox.Testing.Time;
using Squishbox.Game.Tests.Services.Analytics;

namespace Squishbox.Game.Tests.Services.Bootstrap;

/// <summary>
/// One launch of the start-up sequence in an app-wide container on a headless host: every
/// service it calls recorded by <see cref="StartupServices"/>, the SDK core real (offline), a
/// first scene "Splash" with the entry point and an entry scene "Main" that notes its loading.
/// </summary>
internal sealed class StartupFixture : IDisposable
{
    /// <param name="autoComplete">Whether every start-up gate completes as soon as it is reached.</param>
    /// <param name="arrange">Sets the services up before the container (and so the sequence) starts.</param>
    public StartupFixture(bool autoComplete = false, Action<StartupServices>? arrange = null)
    {
        Headless = new HeadlessHost(Log);
        Host.TargetFrameRate = 30;
        Services = new StartupServices(Host) { AutoComplete = autoComplete };
        arrange?.Invoke(Services);
        Sdk = new OfflineSdkFixture(Host, Store, new FixedTime("2026-03-11T10:00:00+01:00"), Log);
        Orvane.Use(Sdk.Runtime);
        var splash = new SceneDefinition("Splash", b => b.AddInstaller(new AppEntryPointInstaller()));
        var main = new SceneDefinition("Main", _ => Services.Journal.Add("Main loads"));
        using (MainThreadDispatcher.Enter(Host.Dispatcher))
        {
            Container = new DiContainer(Host, Log, Store, new ScenesInstaller(splash, main), new FakesInstaller(Services),
                new BootstrapServiceInstaller());
            Host.Declare(Container.Resolve<SceneManager>().Phases);
            Container.Resolve<SceneManager>().LoadSceneAsync("Splash").Forget(Log);
        }
    }

    public MemoryLog Log { get; } = new();

    public MemoryPreferenceStore Store { get; } = new();

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    public StartupServices Services { get; }

    public OfflineSdkFixture Sdk { get; }

    public DiContainer Container { get; }

    public BootstrapService Bootstrap => Container.Resolve<BootstrapService>();

    public SceneManager Scenes => Container.Resolve<SceneManager>();

    public List<string> Journal => Services.Journal;

    /// <summary>Steps frames until the sequence waits at <paramref name="gate"/>.</summary>
    public void RunUntilWaiting(string gate) => RunUntil(() => Services.IsWaiting(gate));

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails with the journal and the log.</summary>
    public void RunUntil(Func<bool> condition)
    {
        for (var frames = 0; !condition(); frames++)
        {
            if (frames == 600)
                Assert.Fail(string.Join("\n", Journal.Concat(Log.Entries.Select(e => $"{e.Level}: {e.Message} {e.Exception}"))));
            Headless.Step();
        }
    }

    public void Dispose()
    {
        Container.Dispose();
        Sdk.Dispose();
    }

    private sealed class SignalJournal(StartupServices services, SignalBus bus) : IInitializable
    {
        public void Initialize() => bus.Subscribe<AppBootstrappedSignal>(() => services.Journal.Add("signal"));
    }

    private sealed class FakesInstaller(StartupServices services) : Installer
    {
        public override void InstallBindings(ContainerBinder binder)
        {
            // First, so the journal hears the signal even when every step completes at once.
            binder.BindInstance(services);
            binder.BindInterfacesTo<SignalJournal>();
            binder.BindInstance<global::Services.AppSession.IAppSessionService>(services);
            binder.BindInstance<global::Services.AppState.IAppStateService>(services);
            binder.BindInstance<global::Services.RemoteConfig.IRemoteConfigService>(services);
            binder.BindInstance<global::Services.Ads.IAdsService>(services);
            binder.BindInstance<global::Services.Analytics.IAnalyticsService>(services);
            binder.BindInstance<global::Services.Settings.ISettingsService>(services);
            binder.BindInstance<global::Services.Offers.IOffersService>(services);
            binder.BindInstance<global::Services.Squishes.ISquishesService>(services);
            binder.BindInstance<global::Services.AppFlow.IAppFlowService>(services);
            binder.BindInstance<global::Services.Monetization.IMonetizationService>(services);
            binder.BindInstance<Squishbox.Engine.Analytics.IFirebaseAnalytics>(services);
            binder.BindInstance<Squishbox.Engine.Analytics.IAppsFlyer>(services);
            var iOSKeys = new AnalyticsKeys("ios-token", "", "", "");
            binder.BindInstance(new AnalyticsConfig(AnalyticsFixture.ANDROID_KEYS, iOSKeys));
        }
    }
}
