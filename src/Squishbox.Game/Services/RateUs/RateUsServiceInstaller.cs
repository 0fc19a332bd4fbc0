using Squishbox.Engine.DI;

namespace Services.RateUs;

/// <summary>Binds the rate-us service; the platform binds the link opener and the application's identity.</summary>
public sealed class RateUsServiceInstaller : Installer
{
    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.BindInterfacesAndSelfTo<RateUsService>();
    }
}
