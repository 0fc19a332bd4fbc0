using Services.Bootstrap.Signals;
using Squishbox.Engine.DI;

namespace Services.Bootstrap;

/// <summary>Declares <see cref="AppBootstrappedSignal"/> and binds the start-up sequence, made at once.</summary>
public sealed class BootstrapServiceInstaller : Installer
{
    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.DeclareSignal<AppBootstrappedSignal>();
        binder.BindInterfacesAndSelfTo<BootstrapService>().Eager();
    }
}
