using Squishbox.Engine.DI;

namespace Services.Audio;

/// <summary>Binds the click sound; it needs the UI's event system and the audio service.</summary>
public sealed class ClickSoundServiceInstaller : Installer
{
    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.BindInterfacesAndSelfTo<ClickSoundService>();
    }
}
