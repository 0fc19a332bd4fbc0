namespace Quillmoor.Navigation.Utils;

/// <summary>
/// Pushes a value into screen content whenever the comparator says it changed. The content
/// is set once at construction so it never shows a stale value.
/// </summary>
public sealed class DataBinder<T> : IDataBinder
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, bool> _comparator;
    private T _prevValue;

    public DataBinder(Func<T> getter, Action<T> setter, Func<T, T, bool> comparator)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(comparator);
        _getter = getter;
        _setter = setter;
        _comparator = comparator;
        _prevValue = getter();
        setter(_prevValue);
    }

    public void UpdateBindingData()
    {
        var value = _getter();
        if (_comparator(_prevValue, value))
            _setter(value);
        _prevValue = value;
    }
}
