using Squishbox.Engine.Prefs;

namespace Squishbox.Desktop.Data;

/// <summary>A preference store that forwards to another, which can be replaced while the game runs.</summary>
internal sealed class SwitchingStore(IPreferenceStore initial) : IPreferenceStore
{
    private readonly Lock _gate = new();
    private IPreferenceStore _inner = initial;

    /// <summary>
    /// Forwards to <paramref name="store"/> from now on, after <paramref name="carry"/> has been
    /// given every entry of the store before it; no write can fall between the two.
    /// </summary>
    public void Use(IPreferenceStore store, Action<IReadOnlyList<PreferenceEntry>> carry)
    {
        lock (_gate)
        {
            carry(_inner.Entries());
            _inner = store;
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
            return _inner.HasKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return _inner.GetInt(key, defaultValue);
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
            _inner.SetInt(key, value);
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return _inner.GetString(key, defaultValue);
    }

    public void SetString(string key, string value)
    {
        lock (_gate)
            _inner.SetString(key, value);
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
            _inner.DeleteKey(key);
    }

    public long GetTextSize(string key)
    {
        lock (_gate)
            return _inner.GetTextSize(key);
    }

    public void MoveText(string key, string newKey)
    {
        lock (_gate)
            _inner.MoveText(key, newKey);
    }

    public IReadOnlyList<PreferenceEntry> Entries()
    {
        lock (_gate)
            return _inner.Entries();
    }
}
