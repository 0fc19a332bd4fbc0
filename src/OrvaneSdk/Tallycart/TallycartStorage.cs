using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using OrvaneSdk.Core;
using OrvaneSdk.Core.Utils;
using OrvaneSdk.Tallycart.Data;

namespace OrvaneSdk.Tallycart;

/// <summary>
/// The two upload queues, kept in insertion order, each bounded by <see cref="OrvaneOptions.QueueLimit"/>
/// (the oldest items go first), and written whole to the store 500 ms after every change. Each
/// save hands its dispatcher the same action, so every change is written; the action only takes
/// a snapshot on the main thread, and the text is built and stored on a worker.
/// </summary>
public sealed class TallycartStorage
{
    /// <summary>The delay of every queue write after the change that called for it.</summary>
    public const int DEBOUNCE_MS = 500;

    /// <summary>
    /// How much longer than <see cref="DEBOUNCE_MS"/> an item may take to be stored, counted on
    /// the real clock: the frame that runs the write, the worker's wait for a busy store, the
    /// text and the store's own write. An item tracked longer than both ago survives a kill.
    /// </summary>
    public const int WRITE_ALLOWANCE_MS = 250;

    /// <summary>
    /// The room a stored queue allows each item, in bytes: a stored queue longer than its limit
    /// times this was not written by this class and is set aside unread.
    /// </summary>
    public const long ITEM_ALLOWANCE_BYTES = 2 << 10;

    private const string kEvents = "TALLYCART/ED";
    private const string kUserProps = "TALLYCART/UP";
    private const string kDroppedEvents = "__tallycart_dropped_events__";
    private const string kDroppedUserProps = "__tallycart_dropped_user_props__";

    private OrderedDictionary<string, EventData> _events = new();
    private OrderedDictionary<string, UserPropData> _userProps = new();
    private readonly DebounceDispatcher _eventsUpdatesDispatcher;
    private readonly DebounceDispatcher _userPropsUpdatesDispatcher;
    private readonly OrvaneRuntime _runtime;
    private readonly Action _writeEvents;
    private readonly Action _writeUserProps;
    private readonly KeyRun _eventKeys = new();
    private readonly KeyRun _userPropKeys = new();
    private readonly QueueBound _eventsBound;
    private readonly QueueBound _userPropsBound;
    private readonly long _maxQueueBytes;
    private long _eventsVersion;
    private long _eventsVersionWritten;
    private long _userPropsVersion;
    private long _userPropsVersionWritten;

    public TallycartStorage(OrvaneRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        _eventsUpdatesDispatcher = runtime.CreateDispatcher(DEBOUNCE_MS);
        _userPropsUpdatesDispatcher = runtime.CreateDispatcher(DEBOUNCE_MS);
        _writeEvents = WriteEvents;
        _writeUserProps = WriteUserProps;
        var limit = runtime.Environment.Options.QueueLimit;
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(limit, "QueueLimit");
        _eventsBound = new QueueBound(runtime, limit, "event", kDroppedEvents);
        _userPropsBound = new QueueBound(runtime, limit, "user-property", kDroppedUserProps);
        _maxQueueBytes = limit * ITEM_ALLOWANCE_BYTES;
    }

    public IReadOnlyDictionary<string, EventData> Events => _events;

    public IReadOnlyDictionary<string, UserPropData> UserProps => _userProps;

    public void Initialize()
    {
        _events = StoredJson.ReadObject(_runtime.Storage, _runtime.Log, kEvents, ReadEvents, () => new(), _maxQueueBytes);
        _userProps = StoredJson.ReadObject(_runtime.Storage, _runtime.Log, kUserProps, ReadUserProps, () => new(), _maxQueueBytes);
        // A store written under a higher limit is trimmed at once rather than at the next push.
        var (events, userProps) = (_events.Count, _userProps.Count);
        _events = _eventsBound.Trim(_events, 0);
        _userProps = _userPropsBound.Trim(_userProps, 0);
        if (_events.Count != events)
            SaveEvents();
        if (_userProps.Count != userProps)
            SaveUserProps();
    }

    public void PushEvent(string key, EventData eventData)
    {
        _events = _eventsBound.Trim(_events, 1);
        _events.Add(_eventKeys.Free(_events, key), eventData);
        SaveEvents();
    }

    public void PushUserProp(string key, UserPropData userProp)
    {
        _userProps = _userPropsBound.Trim(_userProps, 1);
        _userProps.Add(_userPropKeys.Free(_userProps, key), userProp);
        SaveUserProps();
    }

    public void RemoveEvents(IReadOnlyCollection<string> keys)
    {
        _events = Without(_events, keys);
        _eventKeys.Reset();
        SaveEvents();
    }

    public void RemoveUserProps(IReadOnlyCollection<string> keys)
    {
        _userProps = Without(_userProps, keys);
        _userPropKeys.Reset();
        SaveUserProps();
    }

    private void SaveEvents()
    {
        _eventsVersion++;
        _eventsUpdatesDispatcher.Dispatch(_writeEvents);
    }

    private void SaveUserProps()
    {
        _userPropsVersion++;
        _userPropsUpdatesDispatcher.Dispatch(_writeUserProps);
    }

    // Rebuilt rather than removed one by one: removal from an ordered map shifts what follows.
    private static OrderedDictionary<string, T> Without<T>(OrderedDictionary<string, T> queue, IReadOnlyCollection<string> keys)
    {
        var removed = keys as IReadOnlySet<string> ?? new HashSet<string>(keys, StringComparer.Ordinal);
        var kept = new OrderedDictionary<string, T>(Math.Max(0, queue.Count - removed.Count));
        foreach (var (key, item) in queue)
        {
            if (!removed.Contains(key))
                kept.Add(key, item);
        }

        return kept;
    }

    // Every change dispatches a write, so many fall due in one frame: the first takes the
    // snapshot, the others find nothing new to store.
    private void WriteEvents()
    {
        if (_eventsVersionWritten == _eventsVersion)
            return;
        _eventsVersionWritten = _eventsVersion;
        var items = _events.ToArray();
        _runtime.StoreWriter.Write(kEvents, () => EventsText(items));
    }

    private void WriteUserProps()
    {
        if (_userPropsVersionWritten == _userPropsVersion)
            return;
        _userPropsVersionWritten = _userPropsVersion;
        var items = _userProps.ToArray();
        _runtime.StoreWriter.Write(kUserProps, () => UserPropsText(items));
    }

    private static string EventsText(KeyValuePair<string, EventData>[] items) => Serialise(writer =>
    {
        writer.WriteStartObject();
        foreach (var (key, item) in items)
        {
            writer.WriteStartObject(key);
            writer.WriteString("Name", item.Name);
            writer.WritePropertyName("Params");
            JsonValues.Write(writer, item.Params);
            writer.WriteNumber("Timestamp", item.Timestamp);
            writer.WriteEndObject();
        }

        writer.WriteEndObject();
    });

    private static string UserPropsText(KeyValuePair<string, UserPropData>[] items) => Serialise(writer =>
    {
        writer.WriteStartObject();
        foreach (var (key, item) in items)
        {
            writer.WriteStartObject(key);
            writer.WriteString("Name", item.Name);
            writer.WritePropertyName("Value");
            JsonValues.Write(writer, item.Value);
            writer.WriteEndObject();
        }

        writer.WriteEndObject();
    });

    private static string Serialise(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, JsonValues.WriterOptions))
            write(writer);
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    private static OrderedDictionary<string, EventData> ReadEvents(JsonObject stored)
    {
        var queue = new OrderedDictionary<string, EventData>(stored.Count);
        foreach (var (key, node) in stored)
        {
            var item = Member<JsonObject>(node, key);
            var parameters = item["Params"] is { } p ? ReadMap(Member<JsonObject>(p, key)) : null;
            queue.Add(key, new EventData(Text(item["Name"], key), parameters, Member<JsonValue>(item["Timestamp"], key).GetValue<long>()));
        }

        return queue;
    }

    private static OrderedDictionary<string, UserPropData> ReadUserProps(JsonObject stored)
    {
        var queue = new OrderedDictionary<string, UserPropData>(stored.Count);
        foreach (var (key, node) in stored)
        {
            var item = Member<JsonObject>(node, key);
            queue.Add(key, new UserPropData(Text(item["Name"], key), JsonValues.FromNode(item["Value"])));
        }

        return queue;
    }

    private static OrderedDictionary<string, object?> ReadMap(JsonObject obj)
    {
        var map = new OrderedDictionary<string, object?>(obj.Count);
        foreach (var (name, value) in obj)
            map[name] = JsonValues.FromNode(value);
        return map;
    }

    private static string Text(JsonNode? node, string key) => Member<JsonValue>(node, key).GetValue<string>();

    private static T Member<T>(JsonNode? node, string key) where T : JsonNode =>
        node as T ?? throw new JsonException(string.Create(CultureInfo.InvariantCulture, $"The queued item {key} has an unexpected shape"));

    /// <summary>
    /// Frees queue keys: T, then 0T, 00T, ... for items of one millisecond. Remembers how far the
    /// last millisecond got, so a burst costs one lookup per item instead of one per earlier
    /// item; the same keys come out because, until a removal, every shorter key stays taken.
    /// </summary>
    private sealed class KeyRun
    {
        private string? _base;
        private int _zeros;

        public string Free<T>(OrderedDictionary<string, T> queue, string key)
        {
            var zeros = key == _base ? _zeros + 1 : 0;
            var candidate = WithZeros(key, zeros);
            while (queue.ContainsKey(candidate))
                candidate = WithZeros(key, ++zeros);
            (_base, _zeros) = (key, zeros);
            return candidate;
        }

        public void Reset() => _base = null;

        private static string WithZeros(string key, int zeros) => zeros == 0 ? key : new string('0', zeros) + key;
    }
}
