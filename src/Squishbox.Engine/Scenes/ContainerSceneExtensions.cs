using Squishbox.Engine.DI;

namespace Squishbox.Engine.Scenes;

/// <summary>Creating scene objects through a container, so that their components are injected before they wake.</summary>
public static class ContainerSceneExtensions
{
    /// <summary>
    /// Builds <paramref name="template"/>, injects every component of the new tree, then puts it
    /// under <paramref name="parent"/> (keeping the template's local pose) or, when null, at the
    /// root of the container's scene, where it wakes.
    /// </summary>
    public static SceneObject InstantiateTemplate(this DiContainer container, ObjectTemplate template, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(template);
        var root = template.Create();
        container.InjectTree(root);
        if (parent is null)
            container.Resolve<Scene>().AddRoot(root);
        else
            root.SetParent(parent, worldPositionStays: false);
        return root;
    }

    /// <summary>Adds a <typeparamref name="T"/> to <paramref name="target"/>, injected before it wakes.</summary>
    public static T AddComponent<T>(this DiContainer container, SceneObject target)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(target);
        return target.AddComponent(new T(), container.Inject);
    }

    /// <summary>A new object named <paramref name="name"/> carrying an injected <typeparamref name="T"/>, at the root of the container's scene.</summary>
    public static T CreateObjectWith<T>(this DiContainer container, string name)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(container);
        var created = new SceneObject(name);
        var component = created.AddComponent(new T(), container.Inject);
        container.Resolve<Scene>().AddRoot(created);
        return component;
    }

    /// <summary>Injects every component of <paramref name="root"/>'s tree, inactive ones included.</summary>
    public static void InjectTree(this DiContainer container, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(root);
        foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
            container.Inject(component);
    }
}
