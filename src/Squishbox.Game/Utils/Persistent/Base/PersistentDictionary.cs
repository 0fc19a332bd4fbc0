using Squishbox.Engine.Prefs;

namespace Utils.Persistent.Base;

/// <summary>
/// A typed map kept in the preference store under a prefix P: entry K lives under "P/K", and
/// "P/__dic_keys__" lists, comma-joined in first-write order, every key this object has written.
/// The list is read once, at construction; from then on this object assumes it is the only writer
/// of its prefix. The list only grows. A list that was never written reads as one empty key, so
/// the first key written makes the stored list a comma followed by that key.
/// </summary>
public abstract class PersistentDictionary<T>
{
    public const string kPrefsStorageKey = "__dic_keys__";

    private readonly List<string> _existingKeys;
    private readonly string _keysPrefix;
    private readonly IPreferenceStore _preferenceStore;

    protected PersistentDictionary(IPreferenceStore preferenceStore, string uniquePrefixKey)
    {
        ArgumentNullException.ThrowIfNull(preferenceStore);
        ArgumentNullException.ThrowIfNull(uniquePrefixKey);
        _preferenceStore = preferenceStore;
        _keysPrefix = uniquePrefixKey;
        _existingKeys = [.. preferenceStore.GetString(GetKeyWithPrefix(kPrefsStorageKey)).Split(',')];
    }

    protected IPreferenceStore PreferenceStore => _preferenceStore;

    /// <summary>The value of <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public virtual T Get(string key, T defaultValue) => GetPrefValue(GetKeyWithPrefix(key), defaultValue);

    /// <summary>Writes the value, then (on this object's first write of the key) the key list.</summary>
    public virtual void Set(string key, T value)
    {
        SetPrefValue(GetKeyWithPrefix(key), value);
        UpdateKeys(key);
    }

    /// <summary>Whether the store holds "P/key"; asks the store, not the key list.</summary>
    public virtual bool Has(string key) => _preferenceStore.HasKey(GetKeyWithPrefix(key));

    /// <summary>Every listed key with its value (the type's zero value when absent), in list order.</summary>
    public Dictionary<string, T?> ToDictionary()
    {
        var result = new Dictionary<string, T?>(_existingKeys.Count, StringComparer.Ordinal);
        foreach (var key in _existingKeys)
        {
            // A key holding a comma comes back as two pieces, so a list can name a key twice.
            result.TryAdd(key, Get(key, default!));
        }

        return result;
    }

    /// <summary>Reads the value under the full store key <paramref name="key"/> ("P/K").</summary>
    protected abstract T GetPrefValue(string key, T defaultValue);

    /// <summary>Writes the value under the full store key <paramref name="key"/> ("P/K").</summary>
    protected abstract void SetPrefValue(string key, T value);

    private string GetKeyWithPrefix(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _keysPrefix + "/" + key;
    }

    private void UpdateKeys(string key)
    {
        if (_existingKeys.Contains(key))
            return;
        _existingKeys.Add(key);
        _preferenceStore.SetString(GetKeyWithPrefix(kPrefsStorageKey), string.Join(",", _existingKeys));
    }
}
