using Squishbox.Engine.DI;

namespace Services.RemoteConfig;

/// <summary>Binds the remote configuration service; the configuration bindings supply its defaults.</summary>
public sealed class RemoteConfigServiceInstaller : Installer
{
    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.BindInterfacesAndSelfTo<RemoteConfigService>();
    }
}
