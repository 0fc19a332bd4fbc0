namespace Squishbox.Engine.Runtime;

/// <summary>
/// An ordered list of frame handlers that may be changed while it is being walked:
/// additions take part from the next walk, removals take effect at once.
/// Walking allocates nothing.
/// </summary>
public sealed class HandlerList<T> where T : class
{
    private readonly List<T?> _items = [];
    private readonly List<T> _pendingAdds = [];
    private int _walkDepth;
    private bool _hasHoles;

    /// <summary>Number of live handlers, including ones added during the current walk.</summary>
    public int Count { get; private set; }

    /// <summary>Appends <paramref name="handler"/>; during a walk it joins at the next walk.</summary>
    public void Add(T handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (_walkDepth > 0)
            _pendingAdds.Add(handler);
        else
            _items.Add(handler);
        Count++;
    }

    /// <summary>Removes the first occurrence of <paramref name="handler"/>; returns whether it was present.</summary>
    public bool Remove(T handler)
    {
        var pending = _pendingAdds.IndexOf(handler);
        if (pending >= 0)
        {
            _pendingAdds.RemoveAt(pending);
            Count--;
            return true;
        }

        var index = _items.IndexOf(handler);
        if (index < 0)
            return false;
        if (_walkDepth > 0)
        {
            _items[index] = null;
            _hasHoles = true;
        }
        else
        {
            _items.RemoveAt(index);
        }

        Count--;
        return true;
    }

    /// <summary>Calls <paramref name="call"/> on every handler in order.</summary>
    public void ForEach<TState>(TState state, Action<T, TState> call)
    {
        _walkDepth++;
        try
        {
            var count = _items.Count;
            for (var i = 0; i < count; i++)
            {
                var item = _items[i];
                if (item is not null)
                    call(item, state);
            }
        }
        finally
        {
            if (--_walkDepth == 0)
                Settle();
        }
    }

    /// <summary>The handlers' type names in order, pending additions last; "none" when empty.</summary>
    public string Describe()
    {
        var names = _items.Where(static item => item is not null).Concat(_pendingAdds).Select(static item => item!.GetType().Name).ToArray();
        return names.Length == 0 ? "none" : string.Join(", ", names);
    }

    private void Settle()
    {
        if (_hasHoles)
        {
            _items.RemoveAll(static item => item is null);
            _hasHoles = false;
        }

        if (_pendingAdds.Count > 0)
        {
            _items.AddRange(_pendingAdds);
            _pendingAdds.Clear();
        }
    }
}
