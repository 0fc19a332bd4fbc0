using System.Text.Json;
using System.Text.Json.Nodes;
using Squishbox.Engine.Logging;

namespace OrvaneSdk.Core.Utils;

/// <summary>
/// Reads a JSON object the SDK stored earlier. An unreadable text must not stop the game from
/// starting: it is logged, kept under the key + "/BACKUP" for a later look, and the caller
/// starts empty.
/// </summary>
public static class StoredJson
{
    public const string BACKUP_SUFFIX = "/BACKUP";

    /// <summary>
    /// <paramref name="read"/> applied to the object under <paramref name="key"/>, or
    /// <paramref name="empty"/> when nothing (or JSON null) is stored or the text is unreadable.
    /// <paramref name="read"/> signals a wrong shape by throwing <see cref="JsonException"/>,
    /// <see cref="InvalidOperationException"/> or <see cref="FormatException"/>.
    /// </summary>
    public static T ReadObject<T>(Storage storage, ILog log, string key, Func<JsonObject, T> read, Func<T> empty)
    {
        ArgumentNullException.ThrowIfNull(storage);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(empty);
        var text = storage.GetString(key);
        if (text.Length == 0)
            return empty();
        try
        {
            var node = JsonNode.Parse(text);
            if (node is null)
                return empty();
            return read(node as JsonObject ?? throw new JsonException($"Expected a JSON object, got {node.GetValueKind()}"));
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            storage.SetString(key + BACKUP_SUFFIX, text);
            log.Error($"The stored {key} is unreadable; it was kept under {key + BACKUP_SUFFIX} and {key} starts empty", ex);
            return empty();
        }
    }
}
