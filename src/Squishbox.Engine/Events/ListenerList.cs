namespace Squishbox.Engine.Events;

/// <summary>
/// Listeners called in the order added. Copy on write: adding or removing while the list is
/// being raised takes effect from the next raise, and raising (a walk of <see cref="Items"/>)
/// allocates nothing. Removing takes the last registration of a listener, as removing a handler
/// from a .NET event does. Main thread only.
/// </summary>
public sealed class ListenerList<T>
    where T : Delegate
{
    private T[] _items = [];

    /// <summary>The listeners of the moment; a raise walks this, unaffected by changes it makes.</summary>
    public ReadOnlySpan<T> Items => _items;

    public int Count => _items.Length;

    public void Add(T listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _items = [.. _items, listener];
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>; false when it was not added.</summary>
    public bool Remove(T listener)
    {
        var index = Array.LastIndexOf(_items, listener);
        if (index < 0)
            return false;
        var items = new T[_items.Length - 1];
        Array.Copy(_items, items, index);
        Array.Copy(_items, index + 1, items, index, items.Length - index);
        _items = items;
        return true;
    }
}
