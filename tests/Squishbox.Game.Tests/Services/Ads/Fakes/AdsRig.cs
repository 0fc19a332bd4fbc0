/*
 * Builds a container with the real ads, offers and monetization installers over fakes for remote
 * config, analytics and the ad SDK. Bindings supplies what the services depend on, and Overrides
 * then decides whether the fake adapter takes the real one's place. Tests set the fakes, call
 * Start and read Signals, the adapter's calls or the analytics. Disposing the rig disposes the
 * container.
 */
using Configs.Ads;
using Services.Ads;
using Services.Ads.Adapters;
using Services.Ads.Signals;
using Services.Analytics;
using Services.Bootstrap.Signals;
using Services.Monetization;
using Services.Offers;
using Services.RemoteConfig;
using Squishbox.Engine.Ads;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Game.Tests.Fakes;

namespace Squishbox.Game.Tests.Services.Ads.Fakes;

/// <summary>
/// The app-wide container with the ads, offers and monetization installers and fakes of what
/// they stand on; <see cref="Adapter"/> overrides the network adapter unless a test asks for the
/// real one.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    /// <summary>
    /// The properties with initialisers are filled before this body runs. That matters because the
    /// installers receive the rig while Container is still unassigned: they may use its fakes but
    /// not its container.
    /// </summary>
    public AdsRig(bool realAdapter = false, Action<ContainerBinder>? extra = null)
    {
        Headless = new HeadlessHost(Log);
        Headless.Step(0);
        // Order counts: Overrides has to come after AdsServicesInstaller for its adapter binding
        // to replace the one made there.
        Container = new DiContainer(Headless.Host, Log, new MemoryPreferenceStore(), new Bindings(this, extra),
            new AdsServicesInstaller(), new OffersServiceInstaller(), new MonetizationServiceInstaller(), new Overrides(this, realAdapter));
        // Subscribed only after the container exists, since the installers declare these signals.
        Container.SignalBus.Subscribe<InterstitialShownSignal>(() => Signals.Add("inter"));
        Container.SignalBus.Subscribe<RewardedShownSignal>(() => Signals.Add("rewarded"));
        Container.SignalBus.Subscribe<BannerShowSignal>(() => Signals.Add("banner show"));
        Container.SignalBus.Subscribe<BannerHideSignal>(() => Signals.Add("banner hide"));
    }

    public MemoryLog Log { get; } = new();

    public HeadlessHost Headless { get; }

    public FakeAdsAdapter Adapter { get; } = new();

    public RecordingMaxSdk Sdk { get; } = new();

    public FakeRemoteConfig Remote { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    public DiContainer Container { get; }

    public List<string> Signals { get; } = [];

    public IAdsService Ads => Container.Resolve<IAdsService>();

    public IOffersService Offers => Container.Resolve<IOffersService>();

    /// <summary>Runs the start-up steps these services take part in, then fires the app-bootstrapped signal.</summary>
    public void Start()
    {
        // TrySetResult allows a test to have completed the initialisation already. It affects the
        // fake adapter alone; the real one waits for the SDK's ready callback, and the assertion
        // below fails if that has not come.
        Adapter.Initialization.TrySetResult();
        Assert.True(Ads.Bootstrap().IsCompletedSuccessfully);
        Container.Resolve<IMonetizationService>().Bootstrap();
        Offers.Bootstrap();
        Container.SignalBus.Fire(new AppBootstrappedSignal());
    }

    public void Dispose() => Container.Dispose();

    /// <summary>
    /// The extra bindings run after the rig's own, but before the service installers.
    /// </summary>
    private sealed class Bindings(AdsRig rig, Action<ContainerBinder>? extra) : Installer
    {
        public override void InstallBindings(ContainerBinder binder)
        {
            binder.DeclareSignal<AppBootstrappedSignal>();
            binder.BindInstance<IRemoteConfigService>(rig.Remote);
            binder.BindInstance<IAnalyticsService>(rig.Analytics);
            // The same ids serve both platforms, so the recorded calls do not depend on which one
            // the adapter picks.
            var units = new AdsUnitsIds("rewarded", "inter", "banner");
            binder.BindInstance(new AdsConfig("key", units, units));
            binder.BindInstance<IMaxSdk>(rig.Sdk);
            extra?.Invoke(binder);
        }
    }

    /// <summary>
    /// With the real adapter nothing is bound here, and the ads installer's own binding stays,
    /// working on the recording SDK.
    /// </summary>
    private sealed class Overrides(AdsRig rig, bool realAdapter) : Installer
    {
        public override void InstallBindings(ContainerBinder binder)
        {
            if (!realAdapter)
                binder.BindInstance<IAdsAdapter>(rig.Adapter);
        }
    }
}
