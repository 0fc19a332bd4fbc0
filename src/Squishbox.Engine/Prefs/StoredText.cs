using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Squishbox.Engine.Logging;

namespace Squishbox.Engine.Prefs;

/// <summary>
/// The one rule for reading a text stored by an earlier run: a text that cannot be read must
/// never stop the game from starting. It is kept under its key + <see cref="BACKUP_SUFFIX"/>
/// for a later look, removed from its own key (so it is reported once, and the next save starts
/// clean), logged as an error, and the reader starts empty. A text longer than its key's bound
/// is never read: no writer of this game stores one, so it is deleted unread, logged as an error
/// with its size, and the reader starts empty. It is not kept: a copy costs a full read and write
/// of it, and while such a row stays in the store, SQLite reads it whole into native memory for
/// every write to a key that sorts next to it.
/// </summary>
public static class StoredText
{
    public const string BACKUP_SUFFIX = "/BACKUP";

    /// <summary>The bound of a key that has no natural one of its own, in UTF-8 bytes.</summary>
    public const long DEFAULT_MAX_BYTES = 1 << 20;

    /// <summary>
    /// Parse options for stored JSON: a member name twice in one object is refused while parsing,
    /// not found later by whoever first walks that object.
    /// </summary>
    public static readonly JsonDocumentOptions JsonDocumentOptions = new() { AllowDuplicateProperties = false };

    /// <summary>Serializer options for stored JSON records, refusing duplicate member names as well.</summary>
    public static readonly JsonSerializerOptions JsonSerializerOptions = new() { AllowDuplicateProperties = false };

    /// <summary>
    /// <paramref name="parse"/> applied to the text under <paramref name="key"/>; <paramref name="empty"/>
    /// when nothing is stored, when the text is longer than <paramref name="maxBytes"/> in UTF-8
    /// (it is then never read), or when <paramref name="parse"/> fails in any way (the rule above).
    /// </summary>
    public static T Read<T>(IPreferenceStore store, ILog log, string key, Func<string, T> parse, Func<T> empty,
        long maxBytes = DEFAULT_MAX_BYTES)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(parse);
        ArgumentNullException.ThrowIfNull(empty);
        var size = store.GetTextSize(key);
        if (size == 0)
            return empty();
        // Empty although it has a size: the store itself left it on disk as too long to load.
        var text = size <= maxBytes ? store.GetString(key) : "";
        if (text.Length == 0)
        {
            Drop(store, log, key, size > maxBytes
                ? string.Create(CultureInfo.InvariantCulture, $"{size} bytes, over its bound of {maxBytes} bytes")
                : string.Create(CultureInfo.InvariantCulture, $"{size} bytes, too long for the store to load"));
            return empty();
        }

        try
        {
            return parse(text);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            SetAside(store, log, key, text, ex);
            return empty();
        }
    }

    /// <summary>JSON as stored texts are parsed: duplicate member names fail at once.</summary>
    public static JsonNode? ParseJson(string text) => JsonNode.Parse(text, documentOptions: JsonDocumentOptions);

    private static void Drop(IPreferenceStore store, ILog log, string key, string cause)
    {
        try
        {
            store.DeleteKey(key);
            log.Error($"The stored {key} is unreadable ({cause}); it was deleted unread and {key} starts empty");
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            log.Error($"The stored {key} is unreadable ({cause}) and could not be deleted ({ex.Message}); {key} starts empty for this run");
        }
    }

    private static void SetAside(IPreferenceStore store, ILog log, string key, string text, Exception cause)
    {
        var backup = key + BACKUP_SUFFIX;
        try
        {
            store.SetString(backup, text);
            store.DeleteKey(key);
            log.Error($"The stored {key} is unreadable ({cause.GetType().Name}: {cause.Message}); it was kept under {backup} and {key} starts empty");
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            log.Error($"The stored {key} is unreadable ({cause.Message}) and could not be kept under {backup} ({ex.Message}); {key} starts empty for this run");
        }
    }
}
