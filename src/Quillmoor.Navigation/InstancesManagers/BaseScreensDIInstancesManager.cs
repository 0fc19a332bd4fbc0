/*
 * Picks a template by its declared screen type, builds it through the container and returns the
 * component found on the built root. The base class asks for this only when its pool has no free
 * instance, and it handles reuse and release.
 */
using Quillmoor.Navigation.Screens;
using Squishbox.Engine.DI;
using Squishbox.Engine.Scenes;

namespace Quillmoor.Navigation.InstancesManagers;

/// <summary>Creates screens from their templates under a root, injected by a container.</summary>
public abstract class BaseScreensDIInstancesManager<TBaseScreen> : BaseScreensInstancesManager<TBaseScreen>
    where TBaseScreen : BaseScreen
{
    private readonly DiContainer _container;
    private readonly IReadOnlyList<ScreenTemplate> _screensPrefabs;
    private readonly SceneObject _transformRoot;

    protected BaseScreensDIInstancesManager(DiContainer container, IReadOnlyList<ScreenTemplate> screensPrefabs, SceneObject transformRoot)
    {
        _container = container;
        _screensPrefabs = screensPrefabs;
        _transformRoot = transformRoot;
    }

    /// <summary>Instantiates the first template whose root carries a <typeparamref name="TScreen"/>.</summary>
    protected override TScreen CreatePrefabOf<TScreen>()
    {
        // List order decides: a template also matches when its ScreenType derives from TScreen, so
        // a derived screen listed before the exact type is the one built.
        var template = _screensPrefabs.FirstOrDefault(t => typeof(TScreen).IsAssignableFrom(t.ScreenType))
            ?? throw new InvalidOperationException("Cannot found screen of type: " + typeof(TScreen).FullName);
        var root = _container.InstantiateTemplate(template.Template, _transformRoot);
        return root.GetComponent<TScreen>()
            ?? throw new InvalidOperationException($"Template {template.Template.Name} has no {typeof(TScreen).FullName} on its root");
    }
}
