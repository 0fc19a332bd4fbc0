using Services.Ads;
using Services.Analytics;
using Services.AppFlow;
using Services.AppSession;
using Services.AppState;
using Services.Assets;
using Services.Audio;
using Services.Bootstrap;
using Services.Input;
using Services.Monetization;
using Services.Music;
using Services.Notifications;
using Services.Offers;
using Services.RateUs;
using Services.RemoteConfig;
using Services.Settings;
using Services.Squishes;
using Services.Vibration;
using Squishbox.Engine.DI;

namespace Services;

/// <summary>
/// Every long-lived service, from one fixed list. The order is the order of the initialize hooks
/// (the start-up sequence first, then notifications, then vibration), so it decides what runs
/// before the start-up sequence has finished. The signal bus heads the list in spirit: every
/// container binds its own bus before any installer runs.
/// </summary>
public sealed class ServicesInstaller : Installer
{
    private static IReadOnlyList<Installer> CreateInstallers() =>
    [
        new BootstrapServiceInstaller(),
        new AppSessionServiceInstaller(),
        new AppStateServiceInstaller(),
        new AssetsServiceInstaller(),
        new AdsServicesInstaller(),
        new AnalyticsServiceInstaller(),
        new RemoteConfigServiceInstaller(),
        new RateUsServiceInstaller(),
        new OffersServiceInstaller(),
        new NotificationServiceInstaller(),
        new VibrationServiceInstaller(),
        new AudioServiceInstaller(),
        new MusicServiceInstaller(),
        new ClickSoundServiceInstaller(),
        new SettingsServiceInstaller(),
        new InputServiceInstaller(),
        new SquishesServiceInstaller(),
        new AppFlowServiceInstaller(),
        new MonetizationServiceInstaller(),
    ];

    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        foreach (var installer in CreateInstallers())
            binder.Install(installer);
    }
}
