using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace OrvaneSdk.Pivotra.Parameters;

/// <summary>
/// A remote value read through one of three views. <see cref="Value"/> is whatever the document
/// or the defaults gave: a JSON value (<see cref="JsonNode"/> or <see cref="JsonElement"/>), a
/// boolean, a number, a text or null. A view that cannot convert gives its fallback (false, 0,
/// the empty text) instead of failing, because a bad remote value must not break the game.
/// </summary>
public sealed class ParameterVariant
{
    public ParameterVariant(object? value)
    {
        Value = value;
    }

    public object? Value { get; }

    public bool BoolValue => Unwrap(Value) switch
    {
        bool b => b,
        long l => l != 0,
        ulong u => u != 0,
        double d => d != 0,
        JsonNumberText n => n.Number != 0,
        string s => bool.TryParse(s.Trim(), out var b) && b,
        _ => false,
    };

    public long LongValue => Unwrap(Value) switch
    {
        bool b => b ? 1 : 0,
        long l => l,
        ulong u => u <= long.MaxValue ? (long)u : 0,
        double d => RoundToLong(d),
        JsonNumberText n => RoundToLong(n.Number),
        string s => long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : 0,
        _ => 0,
    };

    public string StringValue => Unwrap(Value) switch
    {
        null => "",
        bool b => b ? "True" : "False",
        long l => l.ToString(CultureInfo.InvariantCulture),
        ulong u => u.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        JsonNumberText n => n.Text,
        string s => s,
        JsonText j => j.Text,
        var other => Convert.ToString(other, CultureInfo.InvariantCulture) ?? "",
    };

    public override string ToString() => StringValue;

    // Brings every accepted representation down to: null, bool, long, ulong, double, string,
    // a JSON number that is not a 64-bit integer (kept with its document text), or JSON text of
    // an object or array.
    private static object? Unwrap(object? value) => value switch
    {
        null => null,
        JsonNode node => Unwrap(JsonSerializer.SerializeToElement(node)),
        JsonElement e => e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.String => e.GetString(),
            JsonValueKind.Number => e.TryGetInt64(out var l) ? l : new JsonNumberText(e.GetRawText(), e.GetDouble()),
            JsonValueKind.Object or JsonValueKind.Array => new JsonText(e.GetRawText()),
            _ => null,
        },
        sbyte or short or int or long => Convert.ToInt64(value, CultureInfo.InvariantCulture),
        byte or ushort or uint or ulong => Convert.ToUInt64(value, CultureInfo.InvariantCulture),
        float f => (double)f,
        decimal m => (double)m,
        _ => value,
    };

    private static long RoundToLong(double d)
    {
        var rounded = Math.Round(d, MidpointRounding.ToEven);
        // The range test fails for NaN too; long.MaxValue itself is not representable as a double.
        return rounded >= long.MinValue && rounded < 9.2233720368547758E18 ? (long)rounded : 0;
    }

    private sealed record JsonNumberText(string Text, double Number);

    private sealed record JsonText(string Text);
}
