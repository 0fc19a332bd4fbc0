using System.Text.Json;
using System.Text.Json.Nodes;
using Squishbox.Engine.Logging;

namespace OrvaneSdk.Core.Utils;

/// <summary>
/// Reads a JSON object the SDK stored earlier, under the one rule for stored texts
/// (<see cref="Squishbox.Engine.Prefs.StoredText"/>): unreadable means kept under its backup
/// key, logged, and started empty.
/// </summary>
public static class StoredJson
{
    /// <summary>
    /// <paramref name="read"/> applied to the object under <paramref name="key"/>, or
    /// <paramref name="empty"/> when nothing (or JSON null) is stored, or when the text is not a
    /// JSON object or <paramref name="read"/> fails on its shape in any way, or when the text is
    /// longer than <paramref name="maxBytes"/> (then it is not read at all).
    /// </summary>
    public static T ReadObject<T>(Storage storage, ILog log, string key, Func<JsonObject, T> read, Func<T> empty,
        long maxBytes = Squishbox.Engine.Prefs.StoredText.DEFAULT_MAX_BYTES)
    {
        ArgumentNullException.ThrowIfNull(storage);
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(empty);
        return storage.ReadStored(key, log, text => Squishbox.Engine.Prefs.StoredText.ParseJson(text) switch
        {
            null => empty(),
            JsonObject obj => read(obj),
            var node => throw new JsonException($"Expected a JSON object, got {node.GetValueKind()}"),
        }, empty, maxBytes);
    }
}
