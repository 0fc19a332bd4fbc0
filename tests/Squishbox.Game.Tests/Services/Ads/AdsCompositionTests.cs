/*
 * Checks how the ads, offers and monetization installers wire the container, and that start-up
 * works through the real adapter. The fixture supplies the container, a recording SDK and the
 * headless host, and is disposed after each test. One test builds its own smaller container
 * instead, with the ads installer alone.
 */
using Services.Ads;
using Services.Ads.Adapters;
using Services.Ads.Signals;
using Services.Monetization;
using Services.Offers;
using Services.Offers.Features;
using Squishbox.Engine.Async;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Game.Tests.Services.Ads.Fakes;

namespace Squishbox.Game.Tests.Services.Ads;

public sealed class AdsCompositionTests : IDisposable
{
    private readonly AdsFixture _rig = new(realAdapter: true);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_installers_bind_the_services_as_their_interfaces_and_keep_the_adapter_and_the_offers_internals_private()
    {
        var container = _rig.Container;

        // Both lookups must give one instance; two would each keep their own ad timing and enabled
        // state.
        Assert.Same(container.Resolve<IAdsService>(), container.Resolve<AdsService>());
        Assert.IsType<ApplovinAdsAdapter>(container.Resolve<IAdsAdapter>());
        // The adapter can be reached only through its interface, so a lookup by its concrete type
        // has to fail.
        Assert.False(container.TryResolve<ApplovinAdsAdapter>(out _));
        Assert.IsType<OffersService>(container.Resolve<IOffersService>());
        Assert.False(container.TryResolve<OffersService>(out _));
        Assert.False(container.TryResolve<FeaturesAppliersFactory>(out _));
        Assert.Same(container.Resolve<IMonetizationService>(), container.Resolve<MonetizationService>());
    }

    [Fact]
    public void The_ad_signals_fire_with_nobody_listening()
    {
        // Nothing subscribes in this container, so each Fire below must get by without a handler.
        using var container = new DiContainer(_rig.Headless.Host, _rig.Log, new MemoryPreferenceStore(), new AdsServicesInstaller());
        var bus = container.SignalBus;

        bus.Fire(new InterstitialShownSignal());
        bus.Fire(new RewardedShownSignal());
        bus.Fire(new BannerShowSignal());
        bus.Fire(new BannerHideSignal());
    }

    [Fact]
    public void Start_up_through_the_real_adapter_waits_for_the_network_and_then_preloads()
    {
        Task bootstrap;
        using (MainThreadDispatcher.Enter(_rig.Headless.Host.Dispatcher))
        {
            bootstrap = _rig.Ads.Bootstrap();
            Assert.False(bootstrap.IsCompleted);
            // Raising the ready callback inside the dispatcher scope issues both load calls before
            // the scope ends. The bootstrap task is checked only after one more frame has been
            // stepped.
            _rig.Sdk.RaiseInitialized();
        }

        Assert.Contains("LoadInterstitial inter", _rig.Sdk.Calls);
        Assert.Contains("LoadRewardedAd rewarded", _rig.Sdk.Calls);
        _rig.Headless.Step();
        Assert.True(bootstrap.IsCompletedSuccessfully);
        Assert.Empty(_rig.Log.Messages(LogLevel.Error));
    }
}
