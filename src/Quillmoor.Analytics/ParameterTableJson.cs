using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Quillmoor.Analytics;

/// <summary>
/// A <see cref="ParameterTable"/> as one compact JSON object, for logs and for caching
/// attribution. Reading maps JSON strings to texts, booleans to booleans, integral numbers to
/// 32-bit integers when they fit and 64-bit otherwise, other numbers to 64-bit floats, nested
/// objects and arrays to their JSON text, and leaves out members whose value is null.
/// </summary>
public static class ParameterTableJson
{
    public static string Write(ParameterTable table)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            foreach (var (key, value) in table)
            {
                json.WritePropertyName(key);
                WriteValue(json, value);
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Parses a JSON object; anything else is a <see cref="JsonException"/>.</summary>
    public static ParameterTable Read(string text)
    {
        using var document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"Expected a JSON object, got {document.RootElement.ValueKind}");
        var table = new ParameterTable();
        foreach (var member in document.RootElement.EnumerateObject())
        {
            if (ReadValue(member.Value) is { } value)
                table[member.Name] = value;
        }

        return table;
    }

    private static void WriteValue(Utf8JsonWriter json, object value)
    {
        switch (value)
        {
            case string text:
                json.WriteStringValue(text);
                break;
            case int int32:
                json.WriteNumberValue(int32);
                break;
            case long int64:
                json.WriteNumberValue(int64);
                break;
            case float float32 when float.IsFinite(float32):
                json.WriteNumberValue(float32);
                break;
            case double float64 when double.IsFinite(float64):
                json.WriteNumberValue(float64);
                break;
            case bool boolean:
                json.WriteBooleanValue(boolean);
                break;
            default:
                // JSON has no NaN or infinities.
                json.WriteStringValue(ParameterValue.ToText(value));
                break;
        }
    }

    private static object? ReadValue(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => element.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number when element.TryGetInt32(out var int32) => int32,
        JsonValueKind.Number when element.TryGetInt64(out var int64) => int64,
        JsonValueKind.Number => element.GetDouble(),
        JsonValueKind.Null => null,
        _ => element.GetRawText(),
    };
}
