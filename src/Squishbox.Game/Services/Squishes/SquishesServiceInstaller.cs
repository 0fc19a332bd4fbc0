using Squishbox.Engine.DI;

namespace Services.Squishes;

/// <summary>Binds the squish catalogue; the shell binds <c>SquishesCategoriesConfig</c>.</summary>
public sealed class SquishesServiceInstaller : Installer
{
    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.BindInterfacesAndSelfTo<SquishesService>();
    }
}
