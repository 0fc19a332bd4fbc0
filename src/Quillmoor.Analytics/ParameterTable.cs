using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Quillmoor.Analytics;

/// <summary>
/// An insertion-ordered map from text keys to values of the six <see cref="ParameterKind"/>s:
/// event parameters, event options and user-property bulks. Setting an existing key replaces
/// its value in place, so the order of keys is the order of their first addition.
/// </summary>
public sealed class ParameterTable : IReadOnlyDictionary<string, object>
{
    private readonly List<KeyValuePair<string, object>> _entries = [];
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    public int Count => _entries.Count;

    public IEnumerable<string> Keys => _entries.Select(e => e.Key);

    public IEnumerable<object> Values => _entries.Select(e => e.Value);

    /// <summary>Gets a value, or sets one: added at the end when new, replaced in place otherwise.</summary>
    public object this[string key]
    {
        get => _entries[_index[key]].Value;
        set
        {
            ArgumentNullException.ThrowIfNull(key);
            ParameterValue.KindOf(value);
            if (_index.TryGetValue(key, out var at))
                _entries[at] = new(key, value);
            else
                Append(key, value);
        }
    }

    /// <summary>Adds a new key; a key already present is an error.</summary>
    public void Add(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ParameterValue.KindOf(value);
        if (_index.ContainsKey(key))
            throw new ArgumentException($"The key \"{key}\" is already present", nameof(key));
        Append(key, value);
    }

    public bool ContainsKey(string key) => _index.ContainsKey(key);

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out object value)
    {
        if (_index.TryGetValue(key, out var at))
        {
            value = _entries[at].Value;
            return true;
        }

        value = null;
        return false;
    }

    public List<KeyValuePair<string, object>>.Enumerator GetEnumerator() => _entries.GetEnumerator();

    IEnumerator<KeyValuePair<string, object>> IEnumerable<KeyValuePair<string, object>>.GetEnumerator() =>
        GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void Append(string key, object value)
    {
        _index.Add(key, _entries.Count);
        _entries.Add(new(key, value));
    }
}
