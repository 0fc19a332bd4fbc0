/*
 * Holds one entry per key in a dictionary under a single lock; the typed setters replace the whole
 * entry, and the typed getters match on its kind or return the caller's default.
 */
namespace Squishbox.Engine.Prefs;

/// <summary>A preference store that lives in memory only; for tests. Any thread may use it.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceEntry> _values = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    public bool HasKey(string key)
    {
        lock (_gate)
            return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Get(key) is { Int: { } v } ? v : defaultValue;

    public void SetInt(string key, int value) => Set(new PreferenceEntry(key, value, null));

    public string GetString(string key, string defaultValue = "") =>
        Get(key) is { Text: { } v } ? v : defaultValue;

    public void SetString(string key, string value)
    {
        // A null text would leave an entry of neither kind: present to HasKey, absent to
        // GetString.
        ArgumentNullException.ThrowIfNull(value);
        Set(new PreferenceEntry(key, null, value));
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
            _values.Remove(key);
    }

    public IReadOnlyList<PreferenceEntry> Entries()
    {
        // ToArray runs the lazy sort before the lock is released.
        lock (_gate)
            return _values.Values.OrderBy(e => e.Key, StringComparer.Ordinal).ToArray();
    }

    private PreferenceEntry? Get(string key)
    {
        // An absent key yields a default entry, not null; its Int and Text are null, so neither
        // getter matches.
        lock (_gate)
            return _values.GetValueOrDefault(key);
    }

    private void Set(PreferenceEntry entry)
    {
        lock (_gate)
            _values[entry.Key] = entry;
    }
}
