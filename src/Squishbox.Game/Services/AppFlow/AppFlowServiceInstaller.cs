using Squishbox.Engine.DI;

namespace Services.AppFlow;

/// <summary>Binds the app flow; the root screens navigator is bound by its own installer.</summary>
public sealed class AppFlowServiceInstaller : Installer
{
    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.BindInterfacesAndSelfTo<AppFlowService>();
    }
}
