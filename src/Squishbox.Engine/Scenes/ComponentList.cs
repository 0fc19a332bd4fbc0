namespace Squishbox.Engine.Scenes;

/// <summary>
/// The components that take one per-frame callback. Each component knows its slot, so removal
/// is constant time: it leaves a hole that the next walk compacts. Components added during a
/// walk are first called by the next walk. Walking allocates nothing.
/// </summary>
internal sealed class ComponentList
{
    private readonly FrameCallbacks _kind;
    private readonly ComponentCallback _callback;
    private readonly List<Component?> _items = [];
    private bool _hasHoles;

    public ComponentList(FrameCallbacks kind, ComponentCallback callback)
    {
        _kind = kind;
        _callback = callback;
    }

    public int Count => _items.Count;

    public void Add(Component component)
    {
        ref var slot = ref component.SlotIn(_kind);
        if (slot >= 0)
            return;
        slot = _items.Count;
        _items.Add(component);
    }

    public void Remove(Component component)
    {
        ref var slot = ref component.SlotIn(_kind);
        if (slot < 0)
            return;
        _items[slot] = null;
        slot = -1;
        _hasHoles = true;
    }

    public void Walk()
    {
        var count = _items.Count;
        for (var i = 0; i < count; i++)
            _items[i]?.Call(_callback);
        if (_hasHoles)
            Compact();
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var component = _items[i];
            if (component is null)
                continue;
            _items[kept] = component;
            component.SlotIn(_kind) = kept++;
        }

        _items.RemoveRange(kept, _items.Count - kept);
        _hasHoles = false;
    }
}
