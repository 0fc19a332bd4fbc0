using Squishbox.Engine.DI;

namespace Services.Vibration;

/// <summary>Binds the vibration service; the shell binds the engine's haptics.</summary>
public sealed class VibrationServiceInstaller : Installer
{
    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.BindInterfacesAndSelfTo<VibrationService>();
    }
}
