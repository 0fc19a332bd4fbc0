using System.Text.Json;
using System.Text.Json.Nodes;
using Squishbox.Engine.Logging;

namespace Squishbox.Engine.Prefs;

/// <summary>
/// The one rule for reading a text stored by an earlier run: a text that cannot be read must
/// never stop the game from starting. It is kept under its key + <see cref="BACKUP_SUFFIX"/>
/// for a later look, removed from its own key (so it is reported once, and the next save starts
/// clean), logged as an error, and the reader starts empty.
/// </summary>
public static class StoredText
{
    public const string BACKUP_SUFFIX = "/BACKUP";

    /// <summary>
    /// Parse options for stored JSON: a member name twice in one object is refused while parsing,
    /// not found later by whoever first walks that object.
    /// </summary>
    public static readonly JsonDocumentOptions JsonDocumentOptions = new() { AllowDuplicateProperties = false };

    /// <summary>Serializer options for stored JSON records, refusing duplicate member names as well.</summary>
    public static readonly JsonSerializerOptions JsonSerializerOptions = new() { AllowDuplicateProperties = false };

    /// <summary>
    /// <paramref name="parse"/> applied to the text under <paramref name="key"/>; <paramref name="empty"/>
    /// when nothing is stored, or when <paramref name="parse"/> fails in any way (the rule above).
    /// </summary>
    public static T Read<T>(IPreferenceStore store, ILog log, string key, Func<string, T> parse, Func<T> empty)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(parse);
        ArgumentNullException.ThrowIfNull(empty);
        var text = store.GetString(key);
        if (text.Length == 0)
            return empty();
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
