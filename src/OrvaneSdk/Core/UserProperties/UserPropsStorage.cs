/*
 * Keeps two maps in the store as JSON objects, one key each, on behalf of UserProps. UserProps
 * loads both in its Initialize and passes the whole map back after each change. A save only
 * schedules Write on a dispatcher; the runtime flushes its dispatchers when the host quits, so a
 * waiting save is still written then.
 */
using System.Text.Json;
using OrvaneSdk.Core.Utils;

namespace OrvaneSdk.Core.UserProperties;

/// <summary>
/// Loads and saves the user properties and event counters. Each save hands its dispatcher a
/// new action, so a burst of changes becomes one write 200 ms after the last of them.
/// </summary>
public sealed class UserPropsStorage
{
    private const string kUserProperties = "USER_PROPERTIES";
    private const string kEventCounters = "EVENT_COUNTERS";
    private const int DEBOUNCE_MS = 200;

    /// <summary>
    /// Each map needs its own dispatcher: a dispatcher runs only its latest action, so with a
    /// shared one a counter save would displace a waiting property save.
    /// </summary>
    private readonly DebounceDispatcher _upUpdatesDispatcher;
    private readonly DebounceDispatcher _ecUpdatesDispatcher;
    private readonly OrvaneRuntime _runtime;

    public UserPropsStorage(OrvaneRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        _upUpdatesDispatcher = runtime.CreateDispatcher(DEBOUNCE_MS);
        _ecUpdatesDispatcher = runtime.CreateDispatcher(DEBOUNCE_MS);
    }

    public OrderedDictionary<string, object?> GetUserProperties() =>
        StoredJson.ReadObject(_runtime.Storage, _runtime.Log, kUserProperties, obj =>
        {
            var map = new OrderedDictionary<string, object?>(obj.Count);
            foreach (var (name, value) in obj)
                map[name] = JsonValues.FromNode(value);
            return map;
        }, () => new OrderedDictionary<string, object?>());

    public OrderedDictionary<string, int> GetEventsCounters() =>
        StoredJson.ReadObject(_runtime.Storage, _runtime.Log, kEventCounters, obj =>
        {
            var map = new OrderedDictionary<string, int>(obj.Count);
            // A null counter is rejected rather than read as zero, and GetValue throws for a value
            // that is not an int.
            foreach (var (name, value) in obj)
                map[name] = value?.GetValue<int>() ?? throw new JsonException($"The counter of {name} is null");
            return map;
        }, () => new OrderedDictionary<string, int>());

    // A new closure per save: the dispatcher keeps only the last one of a burst.
    public void SaveUserProperties(OrderedDictionary<string, object?> up) =>
        _upUpdatesDispatcher.Dispatch(() => Write(kUserProperties, up, static (w, m) => JsonValues.Write(w, m)));

    /// <summary>
    /// The closure holds the caller's map itself, not a copy, so the JSON shows the map as it is
    /// when the write runs.
    /// </summary>
    public void SaveEventsCounters(OrderedDictionary<string, int> ec) =>
        _ecUpdatesDispatcher.Dispatch(() => Write(kEventCounters, ec, static (w, m) =>
        {
            w.WriteStartObject();
            foreach (var (name, count) in m)
                w.WriteNumber(name, count);
            w.WriteEndObject();
        }));

    private void Write<T>(string key, T map, Action<Utf8JsonWriter, T> write)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so it must be disposed before the stream is read.
        using (var writer = new Utf8JsonWriter(stream, JsonValues.WriterOptions))
            write(writer, map);
        // GetBuffer avoids a copy but can be longer than the content, hence the explicit length.
        _runtime.Storage.SetString(key, System.Text.Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length));
    }
}
