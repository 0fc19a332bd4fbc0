using Squishbox.Engine.DI;

namespace Squishbox.Engine.Scenes;

/// <summary>
/// Binds the app-wide <see cref="SceneManager"/> (eager, so components run from the first frame)
/// with the game's scene definitions, and the persistent scene as the app container's
/// <see cref="Scene"/>. Install it in the app-wide container, first, so that scenes are unloaded
/// before the services they use are disposed.
/// </summary>
public sealed class ScenesInstaller : Installer
{
    private readonly SceneDefinition[] _scenes;

    public ScenesInstaller(params SceneDefinition[] scenes) => _scenes = scenes;

    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Bind<SceneManager>().FromMethod(container => new SceneManager(container, _scenes)).Eager();
        binder.Bind<Scene>().FromMethod(static container => container.Resolve<SceneManager>().PersistentScene);
    }
}
