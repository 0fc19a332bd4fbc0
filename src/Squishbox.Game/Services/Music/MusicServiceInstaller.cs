using Squishbox.Engine.DI;

namespace Services.Music;

/// <summary>Binds the music service; it needs the audio service and the tween runner.</summary>
public sealed class MusicServiceInstaller : Installer
{
    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.BindInterfacesAndSelfTo<MusicService>();
    }
}
