using Squishbox.Engine.DI;
using Squishbox.Engine.Scenes;

namespace Quillmoor.Navigation.Installers;

/// <summary>
/// Binds a navigator under its id, created eagerly inside a private sub-container that holds
/// its root object (where screens are created) and whatever <see cref="InstallDeps"/> adds.
/// </summary>
public abstract class BaseNavigatorInstaller<TNavigator, TScreen> : Installer
    where TNavigator : class
{
    private readonly string _navigatorId;
    private readonly SceneObject _root;

    protected BaseNavigatorInstaller(string navigatorId, SceneObject root)
    {
        ArgumentException.ThrowIfNullOrEmpty(navigatorId);
        ArgumentNullException.ThrowIfNull(root);
        _navigatorId = navigatorId;
        _root = root;
    }

    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Bind<TNavigator>().WithId(_navigatorId).Eager().FromSubContainer(Install);
    }

    protected void Install(ContainerBinder container)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.BindInstance(_root);
        InstallDeps(container);
    }

    protected abstract void InstallDeps(ContainerBinder container);
}
