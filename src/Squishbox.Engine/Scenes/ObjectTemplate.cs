namespace Squishbox.Engine.Scenes;

/// <summary>
/// A "prefab" as code: a name and the method that builds an object tree under a new root.
/// Instantiate it through a container (<c>container.InstantiateTemplate</c>) so that its
/// components are injected before they wake.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Action<SceneObject> _build;

    public ObjectTemplate(string name, Action<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a new detached tree: nothing in it is injected or awake yet.</summary>
    public SceneObject Create()
    {
        var root = new SceneObject(Name);
        _build(root);
        return root;
    }
}
