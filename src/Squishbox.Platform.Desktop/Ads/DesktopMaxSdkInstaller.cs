using Squishbox.Engine.Ads;
using Squishbox.Engine.Async;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Runtime;

namespace Squishbox.Platform.Desktop.Ads;

/// <summary>
/// Binds the desktop ad network as <see cref="IMaxSdk"/> and as itself (the ad views and the
/// developer menu read its state), with the given behaviour and source of draws.
/// </summary>
public sealed class DesktopMaxSdkInstaller : Installer
{
    private readonly DesktopMaxSdkOptions _options;
    private readonly Random _random;

    /// <summary>Without <paramref name="random"/>, draws come from <see cref="Random.Shared"/>.</summary>
    public DesktopMaxSdkInstaller(DesktopMaxSdkOptions options, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        _random = random ?? Random.Shared;
    }

    public override void InstallBindings(ContainerBinder binder) =>
        binder.BindInterfacesAndSelfTo<DesktopMaxSdk>().FromMethod(c =>
            new DesktopMaxSdk(c.Resolve<ILog>(), c.Resolve<IGameTime>(), c.Resolve<ITimers>(), _random, _options));
}
