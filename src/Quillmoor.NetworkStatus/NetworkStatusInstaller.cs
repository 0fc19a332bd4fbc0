using Squishbox.Engine.Async;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Net;
using Squishbox.Engine.Runtime;

namespace Quillmoor.NetworkStatus;

/// <summary>
/// Binds the <see cref="NetworkStatusEnvironment"/> for the status host at
/// <paramref name="statusBaseUrl"/> (a setting; null or empty: offline), reading at most
/// <paramref name="maxStatusBytes"/> of its answer. The platform bindings supply
/// <see cref="INetworkReachability"/> and <see cref="IWebTransport"/>.
/// </summary>
public sealed class NetworkStatusInstaller(string? statusBaseUrl, long maxStatusBytes = 64 << 10) : Installer
{
    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Bind<NetworkStatusEnvironment>().FromMethod(container => new NetworkStatusEnvironment(
            container.Resolve<ITimers>(), container.Resolve<GameHost>().MonotonicClock, container.Resolve<INetworkReachability>(),
            container.Resolve<IWebTransport>(), statusBaseUrl, container.Resolve<ILog>(), maxStatusBytes));
    }
}
