namespace Squishbox.Engine.Prefs;

/// <summary>A preference store that lives in memory only; for tests.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceEntry> _values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Int is { } v ? v : defaultValue;

    public void SetInt(string key, int value) => _values[key] = new PreferenceEntry(key, value, null);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Text is { } v ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = new PreferenceEntry(key, null, value);
    }

    public void DeleteKey(string key) => _values.Remove(key);

    public IReadOnlyList<PreferenceEntry> Entries() =>
        _values.Values.OrderBy(e => e.Key, StringComparer.Ordinal).ToArray();
}
