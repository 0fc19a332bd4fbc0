using Services.Ads.Adapters;
using Services.Ads.Signals;
using Squishbox.Engine.DI;

namespace Services.Ads;

/// <summary>
/// The ad signals, the network adapter and the ads service. The composition binds what they
/// stand on: <c>AdsConfig</c>, the mediation network (<c>IMaxSdk</c>) and the analytics and
/// remote-configuration services.
/// </summary>
public sealed class AdsServicesInstaller : Installer
{
    public override void InstallBindings(ContainerBinder binder)
    {
        binder.DeclareSignal<InterstitialShownSignal>();
        binder.DeclareSignal<RewardedShownSignal>();
        binder.DeclareSignal<BannerShowSignal>();
        binder.DeclareSignal<BannerHideSignal>();
        binder.BindInterfacesTo<ApplovinAdsAdapter>();
        binder.BindInterfacesAndSelfTo<AdsService>();
    }
}
