using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;

namespace OrvaneSdk.Core.Utils;

/// <summary>
/// The SDK's namespace in the preference store: key K lives under "@ORVANE_SDK/" + K. Booleans
/// are integers 1 and 0; absent texts read as empty, absent booleans as false.
/// </summary>
public sealed class Storage
{
    public const string StoragePrefix = "@ORVANE_SDK";

    private readonly IPreferenceStore _store;

    public Storage(IPreferenceStore store) => _store = store;

    public string GetString(string key) => _store.GetString(GetKey(key));

    public void SetString(string key, string value) => _store.SetString(GetKey(key), value);

    public bool GetBool(string key) => _store.GetInt(GetKey(key)) != 0;

    public void SetBool(string key, bool value) => _store.SetInt(GetKey(key), value ? 1 : 0);

    public void Delete(string key) => _store.DeleteKey(GetKey(key));

    /// <summary>
    /// The text under <paramref name="key"/> read by the one rule for stored texts (<see cref="StoredText"/>),
    /// set aside unread when longer than <paramref name="maxBytes"/>.
    /// </summary>
    public T ReadStored<T>(string key, ILog log, Func<string, T> parse, Func<T> empty, long maxBytes = StoredText.DEFAULT_MAX_BYTES) =>
        StoredText.Read(_store, log, GetKey(key), parse, empty, maxBytes);

    private static string GetKey(string key) => StoragePrefix + "/" + key;
}
