/*
 * Binds the monetization service eagerly; its handlers and signal subscriptions wait for
 * Bootstrap.
 */
using Squishbox.Engine.DI;

namespace Services.Monetization;

public sealed class MonetizationServiceInstaller : Installer
{
    public override void InstallBindings(ContainerBinder binder) => binder.BindInterfacesAndSelfTo<MonetizationService>().Eager();
}
