/*
 * Fills the sub-container that the base class opens for one dialog navigator: the navigator plus
 * the manager that builds its dialogs.
 */
using Quillmoor.Navigation.InstancesManagers;
using Quillmoor.Navigation.Screens;
using Squishbox.Engine.DI;
using Squishbox.Engine.Scenes;

namespace Quillmoor.Navigation.Installers;

/// <summary>Binds a <see cref="QueueNavigator"/> of modal dialogs under an id.</summary>
public sealed class QueueNavigatorInstaller(string navigatorId, SceneObject root, QueueNavigatorSettings settings)
    : BaseNavigatorInstaller<QueueNavigator, QueueScreen>(navigatorId, root)
{
    protected override void InstallDeps(ContainerBinder container)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.Bind<QueueNavigator>();
        // Resolves the SceneObject that the base's Install bound before calling InstallDeps, so
        // dialogs are created under the navigator's root.
        container.Bind<IScreensInstancesManager<QueueScreen>>().FromMethod(c =>
            new QueueScreensInstancesManager(c, settings.ScreensPrefabs, c.Resolve<SceneObject>()));
    }
}
