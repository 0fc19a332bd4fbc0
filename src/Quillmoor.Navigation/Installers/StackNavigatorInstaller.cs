using Quillmoor.Navigation.InstancesManagers;
using Quillmoor.Navigation.Screens;
using Squishbox.Engine.DI;
using Squishbox.Engine.Scenes;

namespace Quillmoor.Navigation.Installers;

/// <summary>Binds a <see cref="StackNavigator"/> of full screens under an id.</summary>
public sealed class StackNavigatorInstaller(string navigatorId, SceneObject root, StackNavigatorSettings settings)
    : BaseNavigatorInstaller<StackNavigator, StackScreen>(navigatorId, root)
{
    protected override void InstallDeps(ContainerBinder container)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.Bind<StackNavigator>();
        // The template list goes to the manager alone, not into the container.
        container.Bind<IScreensInstancesManager<StackScreen>>().FromMethod(c =>
            new StackScreensInstancesManager(c, settings.ScreensPrefabs, c.Resolve<SceneObject>()));
    }
}
