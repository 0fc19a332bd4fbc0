using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Squishbox.Engine.Logging;

namespace Squishbox.Engine.Prefs;

/// <summary>
/// The one rule for reading a text stored by an earlier run: a text that cannot be read, or is
/// longer than its key's bound, must never stop the game from starting. It is moved to its key +
/// <see cref="BACKUP_SUFFIX"/> for a later look (a text over its bound without being read), so it
/// is reported once and the next save starts clean; it is logged as an error, and the reader
/// starts empty.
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
            SetAside(store, log, key, size > maxBytes
                ? string.Create(CultureInfo.InvariantCulture, $"{size} bytes, over its bound of {maxBytes} bytes; not read")
                : string.Create(CultureInfo.InvariantCulture, $"{size} bytes, too long for the store to load; not read"));
            return empty();
        }

        try
        {
            return parse(text);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            SetAside(store, log, key, $"{ex.GetType().Name}: {ex.Message}");
            return empty();
        }
    }

    /// <summary>JSON as stored texts are parsed: duplicate member names fail at once.</summary>
    public static JsonNode? ParseJson(string text) => JsonNode.Parse(text, documentOptions: JsonDocumentOptions);

    private static void SetAside(IPreferenceStore store, ILog log, string key, string cause)
    {
        var backup = key + BACKUP_SUFFIX;
        try
        {
            store.MoveText(key, backup);
            log.Error($"The stored {key} is unreadable ({cause}); it was kept under {backup} and {key} starts empty");
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            log.Error($"The stored {key} is unreadable ({cause}) and could not be kept under {backup} ({ex.Message}); {key} starts empty for this run");
        }
    }
}
