namespace Squishbox.Engine.UI;

/// <summary>
/// Listeners called in the order added. Copy on write: adding or removing during a call takes
/// effect from the next call, and calling allocates nothing.
/// </summary>
internal sealed class ListenerList<T>
    where T : Delegate
{
    private T[] _items = [];

    public T[] Items => _items;

    public int Count => _items.Length;

    public void Add(T listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _items = [.. _items, listener];
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>, if any.</summary>
    public void Remove(T listener)
    {
        var index = Array.LastIndexOf(_items, listener);
        if (index < 0)
            return;
        var items = new T[_items.Length - 1];
        Array.Copy(_items, items, index);
        Array.Copy(_items, index + 1, items, index, items.Length - index);
        _items = items;
    }
}
