using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace OrvaneSdk.Core.Utils;

/// <summary>
/// Conversions between the SDK's dynamically typed values and JSON. Values are null, texts,
/// booleans, integers, floats, JSON nodes or string-keyed maps of values. Read back, integers
/// become 64-bit integers, other numbers 64-bit floats, objects and arrays stay JSON nodes.
/// </summary>
public static class JsonValues
{
    /// <summary>Compact output that keeps non-ASCII text readable.</summary>
    public static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    /// <summary>Compact UTF-8 JSON of <paramref name="node"/>.</summary>
    public static byte[] Serialize(JsonNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, WriterOptions))
            node.WriteTo(writer);
        return stream.ToArray();
    }

    /// <summary>Writes one value; throws <see cref="ArgumentException"/> for a type JSON cannot carry.</summary>
    public static void Write(Utf8JsonWriter writer, object? value)
    {
        ArgumentNullException.ThrowIfNull(writer);
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case int i:
                writer.WriteNumberValue(i);
                break;
            case long l:
                writer.WriteNumberValue(l);
                break;
            case float f:
                writer.WriteNumberValue(f);
                break;
            case double d:
                writer.WriteNumberValue(d);
                break;
            case JsonNode node:
                node.WriteTo(writer);
                break;
            case JsonElement element:
                element.WriteTo(writer);
                break;
            case IEnumerable<KeyValuePair<string, object?>> map:
                writer.WriteStartObject();
                foreach (var (key, item) in map)
                {
                    writer.WritePropertyName(key);
                    Write(writer, item);
                }

                writer.WriteEndObject();
                break;
            default:
                throw Unsupported(value);
        }
    }

    /// <summary>A new JSON node for <paramref name="value"/>; nodes are copied, never shared.</summary>
    public static JsonNode? ToNode(object? value) => value switch
    {
        null => null,
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        short or byte or sbyte or ushort or uint => JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture)),
        float f => JsonValue.Create(f),
        double d => JsonValue.Create(d),
        JsonNode node => node.DeepClone(),
        JsonElement element => JsonNode.Parse(element.GetRawText()),
        IEnumerable<KeyValuePair<string, object?>> map => ToObject(map),
        _ => throw Unsupported(value),
    };

    /// <summary>A new JSON object of <paramref name="map"/>'s pairs in their order.</summary>
    public static JsonObject ToObject(IEnumerable<KeyValuePair<string, object?>> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var result = new JsonObject();
        foreach (var (key, item) in map)
            result.Add(key, ToNode(item));
        return result;
    }

    /// <summary>The value a stored or received JSON value stands for.</summary>
    public static object? FromNode(JsonNode? node)
    {
        if (node is not JsonValue value)
            return Materialized(node?.DeepClone());
        return value.GetValueKind() switch
        {
            JsonValueKind.String => value.GetValue<string>(),
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.Number => NumberOf(value),
            _ => null,
        };
    }

    // Integers stay integers; only numbers with a fraction or exponent become floats.
    private static object NumberOf(JsonValue value)
    {
        if (value.TryGetValue(out JsonElement element))
            return element.TryGetInt64(out var whole) ? whole : (object)element.GetDouble();
        if (value.TryGetValue(out long l))
            return l;
        return value.GetValue<double>();
    }

    /// <summary>
    /// A copy of <paramref name="map"/> that holds only values JSON can carry; throws
    /// <see cref="ArgumentException"/> otherwise, so a bad value is refused where it is given.
    /// </summary>
    public static OrderedDictionary<string, object?> CopyMap(IEnumerable<KeyValuePair<string, object?>> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var copy = new OrderedDictionary<string, object?>();
        foreach (var (key, item) in map)
            copy[key] = CopyValue(item);
        return copy;
    }

    /// <summary>A private copy of one value (maps and nodes are copied); throws for unsupported types.</summary>
    public static object? CopyValue(object? value) => value switch
    {
        // JSON has no NaN or infinity: kept, such a number would fail every later write of it.
        float f when !float.IsFinite(f) => throw NotFinite(f),
        double d when !double.IsFinite(d) => throw NotFinite(d),
        null or string or bool or int or long or float or double => value,
        short or byte or sbyte or ushort or uint => Convert.ToInt64(value, CultureInfo.InvariantCulture),
        JsonNode node => Materialized(node.DeepClone()),
        JsonElement element => Materialized(JsonNode.Parse(element.GetRawText())),
        IEnumerable<KeyValuePair<string, object?>> map => CopyMap(map),
        _ => throw Unsupported(value),
    };

    // A parsed node fills its members on first use; queued values are written from a worker
    // while the main thread reads them, so they are filled here, before they are shared.
    private static JsonNode? Materialized(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (_, child) in obj)
                    Materialized(child);
                break;
            case JsonArray array:
                foreach (var child in array)
                    Materialized(child);
                break;
        }

        return node;
    }

    private static ArgumentException NotFinite(double number) =>
        new($"The number {number.ToString(CultureInfo.InvariantCulture)} cannot be sent as JSON", nameof(number));

    private static ArgumentException Unsupported(object value) =>
        new($"A value of type {value.GetType().Name} cannot be sent as JSON", nameof(value));
}
