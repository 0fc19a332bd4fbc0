using Squishbox.Engine.DI;
using Squishbox.Engine.Scenes;

namespace Services.Audio;

/// <summary>
/// Binds the audio service in a sub-container of its own, where the "AudioSourcesContainer"
/// object that parents every source is made eagerly. The shell binds <c>AudioConfig</c> and the
/// engine's audio device.
/// </summary>
public sealed class AudioServiceInstaller : Installer
{
    public const string SOURCES_CONTAINER_NAME = "AudioSourcesContainer";

    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.BindInterfacesTo<AudioService>().FromSubContainer(static sub =>
        {
            sub.Bind<Transform>().FromMethod(static c => c.Resolve<Scene>().CreateObject(SOURCES_CONTAINER_NAME).Transform).Eager();
            sub.Bind<AudioService>();
        });
    }
}
