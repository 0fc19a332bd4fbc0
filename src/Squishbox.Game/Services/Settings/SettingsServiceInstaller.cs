using Squishbox.Engine.DI;

namespace Services.Settings;

/// <summary>Binds the settings service under its interface, made at start-up.</summary>
public sealed class SettingsServiceInstaller : Installer
{
    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.BindInterfacesTo<SettingsService>().Eager();
    }
}
