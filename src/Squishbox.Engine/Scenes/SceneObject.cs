namespace Squishbox.Engine.Scenes;

/// <summary>
/// An object of a scene: a name, a <see cref="Transform"/>, components, and children in sibling
/// order. A new object is detached (in no scene) until it is parented under a scene's object or
/// added to a scene; a detached object is never active in hierarchy, so templates build whole
/// trees before anything wakes. <see cref="Destroy"/> is deferred to the end of the frame (the
/// end of the scene system's late-update phase, before rendering); the object keeps updating
/// until then. Use on the main thread only.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _destroyQueued;
    private bool _destroying;

    public SceneObject(string name = "SceneObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene the object belongs to, or null while detached.</summary>
    public Scene? Scene { get; private set; }

    public SceneObject? Parent { get; private set; }

    /// <summary>Children in sibling order.</summary>
    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, every ancestor active, in a loaded scene and not destroyed.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; private set; }

    internal List<SceneObject> ChildList => _children;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        Refresh();
    }

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (last sibling), or to the root of its
    /// scene when null. With <paramref name="worldPositionStays"/> its world position, rotation
    /// and scale are kept; otherwise its local ones are.
    /// </summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        ThrowIfDestroyed();
        if (parent is not null)
        {
            parent.ThrowIfDestroyed();
            for (var p = parent; p is not null; p = p.Parent)
            {
                if (p == this)
                    throw new InvalidOperationException($"\"{Name}\" cannot be parented under itself or its own child");
            }
        }

        Attach(parent, parent is null ? Scene : parent.Scene, worldPositionStays);
    }

    /// <summary>Index among its siblings (the scene's roots for a root object).</summary>
    public int GetSiblingIndex() => Siblings()?.IndexOf(this) ?? 0;

    /// <summary>Moves the object to <paramref name="index"/> among its siblings, clamped to the valid range.</summary>
    public void SetSiblingIndex(int index)
    {
        var siblings = Siblings();
        if (siblings is null)
            return;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Adds a new <typeparamref name="T"/>; it wakes and enables at once if the object is active in hierarchy.</summary>
    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T(), null);

    /// <summary>The first component of type <typeparamref name="T"/> (a class or an interface), or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match)
                return match;
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var results = new List<T>();
        foreach (var component in _components)
        {
            if (component is T match)
                results.Add(match);
        }

        return results;
    }

    /// <summary>
    /// The first <typeparamref name="T"/> on this object or a descendant, depth first in sibling
    /// order. Unless <paramref name="includeInactive"/>, subtrees whose own active flag is off are
    /// skipped (the own flag, so that detached template trees can be searched too).
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeSelf)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }

        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and its descendants, depth first in sibling order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        Collect(results, includeInactive);
        return results;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var found = o.GetComponent<T>();
            if (found is not null)
                return found;
        }

        return null;
    }

    /// <summary>
    /// Destroys the object and its descendants at the end of the frame: their components are
    /// disabled, then get <c>OnDestroy</c>, and the object leaves its parent. A detached object
    /// goes at once. Destroying again does nothing.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed || _destroyQueued)
            return;
        if (Scene is { IsLoaded: true } scene)
        {
            _destroyQueued = true;
            scene.Runner.QueueDestroy(this);
        }
        else
        {
            DestroyNow();
        }
    }

    public override string ToString() => Name;

    internal T AddComponent<T>(T component, Action<Component>? beforeAwake)
        where T : Component
    {
        ThrowIfDestroyed();
        component.Attach(this);
        _components.Add(component);
        beforeAwake?.Invoke(component);
        component.Refresh();
        return component;
    }

    internal void Attach(SceneObject? parent, Scene? scene, bool worldPositionStays)
    {
        if (parent == Parent && scene == Scene)
            return;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var scale = Transform.LossyScale;
        Siblings()?.Remove(this);
        Parent = parent;
        SetScene(scene);
        if (parent is not null)
            parent._children.Add(this);
        else
            scene?.Roots.Add(this);

        if (worldPositionStays)
            Transform.SetWorld(position, rotation, scale);
        Refresh();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
            return;
        _destroying = true;
        Refresh();
        MarkDestroyed();
        Siblings()?.Remove(this);
        Parent = null;
    }

    internal void Refresh()
    {
        var active = _activeSelf && !_destroying && !IsDestroyed
            && (Parent is null ? Scene is { IsLoaded: true } : Parent.ActiveInHierarchy);
        if (active == ActiveInHierarchy)
            return;
        ActiveInHierarchy = active;
        for (var i = 0; i < _components.Count; i++)
            _components[i].Refresh();
        for (var i = 0; i < _children.Count; i++)
            _children[i].Refresh();
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        for (var i = 0; i < _components.Count; i++)
            _components[i].MarkDestroyed();
        for (var i = 0; i < _children.Count; i++)
            _children[i].MarkDestroyed();
    }

    private void SetScene(Scene? scene)
    {
        Scene = scene;
        foreach (var child in _children)
            child.SetScene(scene);
    }

    private List<SceneObject>? Siblings() => Parent?._children ?? Scene?.Roots;

    private void Collect<T>(List<T> results, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !_activeSelf)
            return;
        foreach (var component in _components)
        {
            if (component is T match)
                results.Add(match);
        }

        foreach (var child in _children)
            child.Collect(results, includeInactive);
    }

    private void ThrowIfDestroyed() => ObjectDisposedException.ThrowIf(IsDestroyed, this);
}
