using Squishbox.Engine.DI;

namespace Squishbox.Engine.Scenes;

/// <summary>
/// A loaded scene: its root objects in sibling order and its own container, whose parent is the
/// app-wide container. Objects in a scene wake only once the scene has loaded.
/// </summary>
public sealed class Scene
{
    private readonly SceneManager _manager;

    internal Scene(string name, SceneManager manager, DiContainer? container = null)
    {
        Name = name;
        _manager = manager;
        Container = container!;
    }

    public string Name { get; }

    /// <summary>The scene's container (the app-wide one for the persistent scene).</summary>
    public DiContainer Container { get; internal set; }

    /// <summary>True from the moment its objects wake until it is unloaded.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Root objects in sibling order.</summary>
    public IReadOnlyList<SceneObject> RootObjects => Roots;

    internal List<SceneObject> Roots { get; } = [];

    internal ComponentRunner Runner => _manager.Runner;

    /// <summary>A new empty object at the end of the scene's roots.</summary>
    public SceneObject CreateObject(string name)
    {
        var created = new SceneObject(name);
        AddRoot(created);
        return created;
    }

    /// <summary>Moves <paramref name="target"/> (with its children) to the end of this scene's roots, keeping its world pose.</summary>
    public void AddRoot(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        ObjectDisposedException.ThrowIf(target.IsDestroyed, target);
        target.Attach(null, this, worldPositionStays: true);
    }

    public override string ToString() => Name;

    /// <summary>Wakes the scene's objects, roots in sibling order, each tree depth first.</summary>
    internal void Load()
    {
        IsLoaded = true;
        for (var i = 0; i < Roots.Count; i++)
            Roots[i].Refresh();
    }

    /// <summary>Destroys every object at once, roots in sibling order.</summary>
    internal void DestroyObjects()
    {
        foreach (var root in Roots.ToArray())
            root.DestroyNow();
        IsLoaded = false;
    }
}
