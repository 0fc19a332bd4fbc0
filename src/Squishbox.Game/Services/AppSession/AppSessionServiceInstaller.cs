using Squishbox.Engine.DI;

namespace Services.AppSession;

/// <summary>Binds <see cref="AppSessionService"/>; the app-wide container supplies <see cref="TimeProvider"/>.</summary>
public sealed class AppSessionServiceInstaller : Installer
{
    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.BindInterfacesAndSelfTo<AppSessionService>();
    }
}
