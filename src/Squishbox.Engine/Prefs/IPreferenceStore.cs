using System.Text;

namespace Squishbox.Engine.Prefs;

/// <summary>
/// The key-value preference store: integers and texts under text keys. A key holds one value
/// of one kind; setting it again (of either kind) replaces it. A value is durable once the
/// setter returns. Implementations are safe to call from any thread (the SDK stores its long
/// queues from a worker).
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or a text.</summary>
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or an integer.</summary>
    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>
    /// The size in UTF-8 bytes of the text under <paramref name="key"/>, also of one the store
    /// keeps on disk only because of its size (whose <see cref="GetString"/> reads as absent);
    /// 0 when absent or an integer.
    /// </summary>
    long GetTextSize(string key) => Encoding.UTF8.GetByteCount(GetString(key));

    /// <summary>
    /// Moves the text under <paramref name="key"/> to <paramref name="newKey"/>, replacing what was
    /// there, without reading it if the store kept it on disk; nothing when no text is under <paramref name="key"/>.
    /// </summary>
    void MoveText(string key, string newKey)
    {
        if (GetTextSize(key) == 0)
            return;
        SetString(newKey, GetString(key));
        DeleteKey(key);
    }

    /// <summary>Every entry, ordered by key; for tools and diagnostics.</summary>
    IReadOnlyList<PreferenceEntry> Entries();
}
