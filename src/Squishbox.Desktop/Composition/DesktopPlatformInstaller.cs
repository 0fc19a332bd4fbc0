using Squishbox.Engine.Analytics;
using Squishbox.Engine.Async;
using Squishbox.Engine.DI;
using Squishbox.Engine.Net;
using Squishbox.Engine.Notifications;
using Squishbox.Engine.Platform;

namespace Squishbox.Desktop.Composition;

/// <summary>
/// The engine's platform pieces as the desktop provides them: the run mode's screen, touches,
/// sound and haptics; the link opener, the application's identity and the wall clock; the
/// analytics providers' stand-ins writing to the data folder; the web transport and
/// reachability; the bridge objects and the notification presenter.
/// </summary>
public sealed class DesktopPlatformInstaller : Installer
{
    private readonly GamePlatform _platform;
    private readonly DesktopPlatformServices _services;

    public DesktopPlatformInstaller(GamePlatform platform, DesktopPlatformServices services)
    {
        _platform = platform;
        _services = services;
    }

    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.BindInstance(_platform.Screen);
        binder.BindInstance(_platform.Touches);
        binder.BindInstance(_platform.Audio);
        binder.BindInstance(_platform.Haptics);
        binder.BindInstance<ILinkOpener>(_services.Links);
        binder.BindInstance(_services.Application);
        binder.BindInstance(_services.Time);
        binder.BindInstance(_services.Bridge);
        binder.BindInstance(_services.Toasts);
        binder.BindInstance<INotificationPresenter>(_services.Notifications);
        binder.BindInstance<IWebTransport>(_services.Web);
        binder.BindInstance<INetworkReachability>(_services.Reachability);
        binder.BindInstance<IFirebaseAnalytics>(_services.Firebase);
        binder.BindInstance<IAmplitudeAnalytics>(_services.Amplitude);
        binder.Bind<IAppsFlyer>().FromMethod(c => _services.CreateAppsFlyer(c.Resolve<ITimers>()));
        binder.BindInstance(_services.Tallycart);
    }
}
