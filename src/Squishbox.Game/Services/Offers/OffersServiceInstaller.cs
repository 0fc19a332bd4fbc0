using Services.Offers.Features;
using Squishbox.Engine.DI;

namespace Services.Offers;

/// <summary>
/// The offers service in a container of its own with its applier factory, so appliers are made
/// there; the parent sees only the service's interfaces.
/// </summary>
public sealed class OffersServiceInstaller : Installer
{
    public override void InstallBindings(ContainerBinder binder) =>
        binder.BindInterfacesTo<OffersService>()
            .FromSubContainer(static sub =>
            {
                sub.Bind<FeaturesAppliersFactory>().Eager();
                sub.Bind<OffersService>().Eager();
            })
            .Eager();
}
