using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using OrvaneSdk.Core.Utils;

namespace OrvaneSdk.Pivotra.Utils;

/// <summary>
/// The shapes a remote or property value can take (CLR primitives set by the game, JSON nodes
/// from the document or the store), reduced to one classification so that every conversion
/// agrees on what a number, a text or a nested value is.
/// </summary>
internal static class ValueText
{
    public static ValueKind Classify(object? value) => value switch
    {
        null => ValueKind.None,
        string => ValueKind.Text,
        bool => ValueKind.Boolean,
        sbyte or byte or short or ushort or int or uint or long or ulong => ValueKind.Integer,
        float or double or decimal => ValueKind.Number,
        JsonValue node => ClassifyJson(node),
        JsonNode => ValueKind.Composite,
        JsonElement element => Classify(JsonSerializer.SerializeToNode(element)),
        IEnumerable<KeyValuePair<string, object?>> => ValueKind.Composite,
        _ => ValueKind.Text,
    };

    /// <summary>
    /// The text form: a text itself, a number its invariant digits, a boolean "True" or "False",
    /// a nested value its compact JSON text; none is the empty text.
    /// </summary>
    public static string ToText(object? value) => value switch
    {
        null => "",
        string text => text,
        bool flag => flag ? "True" : "False",
        float number => number.ToString(CultureInfo.InvariantCulture),
        double number => number.ToString(CultureInfo.InvariantCulture),
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        JsonValue node => JsonValueText(node),
        JsonNode node => node.ToJsonString(),
        JsonElement element => ToText(JsonSerializer.SerializeToNode(element)),
        // A map the game set in this run reads as the JSON object it is stored as.
        IEnumerable<KeyValuePair<string, object?>> map => JsonValues.ToObject(map).ToJsonString(),
        _ => value.ToString() ?? "",
    };

    /// <summary>A number as a 64-bit float, or null when the value is not a number.</summary>
    public static double? ToDouble(object? value) => value switch
    {
        sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal =>
            Convert.ToDouble(value, CultureInfo.InvariantCulture),
        JsonValue node when node.GetValueKind() == JsonValueKind.Number =>
            double.Parse(node.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture),
        JsonElement { ValueKind: JsonValueKind.Number } element => element.GetDouble(),
        _ => null,
    };

    /// <summary>An integral value as a 64-bit integer, or null when it is not one or does not fit.</summary>
    public static long? ToInteger(object? value) => value switch
    {
        ulong big => big <= long.MaxValue ? (long)big : null,
        sbyte or byte or short or ushort or int or uint or long => Convert.ToInt64(value, CultureInfo.InvariantCulture),
        JsonValue node => long.TryParse(node.ToJsonString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed)
            ? parsed
            : null,
        JsonElement element => element.TryGetInt64(out var parsed) ? parsed : null,
        _ => null,
    };

    private static ValueKind ClassifyJson(JsonValue node) => node.GetValueKind() switch
    {
        JsonValueKind.String => ValueKind.Text,
        JsonValueKind.True or JsonValueKind.False => ValueKind.Boolean,
        JsonValueKind.Number => node.ToJsonString().AsSpan().IndexOfAny(".eE") < 0 ? ValueKind.Integer : ValueKind.Number,
        JsonValueKind.Null or JsonValueKind.Undefined => ValueKind.None,
        _ => ValueKind.Composite,
    };

    private static string JsonValueText(JsonValue node) => node.GetValueKind() switch
    {
        JsonValueKind.String => node.GetValue<string>(),
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        JsonValueKind.Null => "",
        JsonValueKind.Number => node.ToJsonString(), // the number as the document wrote it
        _ => node.ToJsonString(),
    };
}
