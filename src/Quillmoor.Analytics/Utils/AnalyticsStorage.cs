using Squishbox.Engine.Prefs;

namespace Quillmoor.Analytics.Utils;

/// <summary>The analytics library's entries in the preference store, all under "@QM_ANALYTICS/".</summary>
public sealed class AnalyticsStorage
{
    public const string StoragePrefix = "@QM_ANALYTICS";

    private readonly IPreferenceStore _store;

    public AnalyticsStorage(IPreferenceStore store) => _store = store;

    public static string GetKey(string key) => StoragePrefix + "/" + key;

    /// <summary>The integer under the key, 0 when absent.</summary>
    public int GetInt(string key) => _store.GetInt(GetKey(key));

    public void SetInt(string key, int value) => _store.SetInt(GetKey(key), value);

    /// <summary>The text under the key, empty when absent.</summary>
    public string GetString(string key) => _store.GetString(GetKey(key));

    public void SetString(string key, string value) => _store.SetString(GetKey(key), value);
}
