using Squishbox.Engine.DI;

namespace Services.Input;

/// <summary>
/// The touch provider (ticked every frame) and the input service, both made at start-up. The
/// platform binds the <see cref="Squishbox.Engine.Input.ITouchSource"/> the provider reads.
/// </summary>
public sealed class InputServiceInstaller : Installer
{
    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.BindInterfacesTo<TouchInputEventsProvider>().Eager();
        binder.BindInterfacesAndSelfTo<InputService>().Eager();
    }
}
