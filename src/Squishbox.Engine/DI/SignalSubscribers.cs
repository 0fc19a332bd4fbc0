namespace Squishbox.Engine.DI;

/// <summary>
/// Subscribers of one signal type in subscription order. Firing walks a plain list and allocates
/// nothing; a subscriber removed during a fire leaves a hole that is compacted once the
/// outermost fire ends, and one added during a fire is first called by the next fire.
/// </summary>
internal sealed class SignalSubscribers<TSignal> : SignalDeclaration
    where TSignal : class
{
    private readonly List<Entry> _entries = [];
    private int _fireDepth;
    private bool _hasHoles;

    public void Add(Action<TSignal>? typed, Action? plain, SignalBus owner) => _entries.Add(new Entry(typed, plain, owner));

    public bool Remove(Action<TSignal>? typed, Action? plain)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (entry.IsEmpty || !Equals(entry.Typed, typed) || !Equals(entry.Plain, plain))
                continue;
            RemoveAt(i);
            return true;
        }

        return false;
    }

    public override void RemoveAll(SignalBus owner)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            if (!_entries[i].IsEmpty && _entries[i].Owner == owner)
                RemoveAt(i--);
        }
    }

    public void Fire(TSignal signal)
    {
        _fireDepth++;
        try
        {
            var count = _entries.Count;
            for (var i = 0; i < count; i++)
            {
                var entry = _entries[i];
                if (entry.Typed is not null)
                    entry.Typed(signal);
                else
                    entry.Plain?.Invoke();
            }
        }
        finally
        {
            if (--_fireDepth == 0 && _hasHoles)
            {
                _entries.RemoveAll(static e => e.IsEmpty);
                _hasHoles = false;
            }
        }
    }

    private void RemoveAt(int index)
    {
        if (_fireDepth > 0)
        {
            _entries[index] = default;
            _hasHoles = true;
        }
        else
        {
            _entries.RemoveAt(index);
        }
    }

    private readonly record struct Entry(Action<TSignal>? Typed, Action? Plain, SignalBus? Owner)
    {
        public bool IsEmpty => Typed is null && Plain is null;
    }
}
