using System.Globalization;
using OrvaneSdk.Pivotra.Utils;

namespace OrvaneSdk.Pivotra.Parameters;

/// <summary>
/// A remote value read three ways. Every conversion answers: a value that does not convert
/// gives false, 0 or the empty text instead of an error, so no reader can fail on what the
/// service sent.
/// </summary>
public sealed class ParameterVariant
{
    public ParameterVariant(object? value) => Value = value;

    /// <summary>A JSON value from the document, none, an integer, or a default's text form.</summary>
    public object? Value { get; }

    public bool BoolValue => Guarded(ReadBool, false);

    public string StringValue => Guarded(() => ValueText.ToText(Value), "");

    public long LongValue => Guarded(ReadLong, 0L);

    public override string ToString() => StringValue;

    // A nested value can still fail when it is first read (a duplicate member name, for one).
    private static T Guarded<T>(Func<T> read, T fallback)
    {
        try
        {
            return read();
        }
        catch (Exception)
        {
            return fallback;
        }
    }

    private bool ReadBool() => ValueText.Classify(Value) switch
    {
        ValueKind.Boolean => ValueText.ToText(Value) == "True",
        ValueKind.Integer => ValueText.ToInteger(Value) is { } integer
            ? integer != 0
            : ValueText.ToText(Value).AsSpan().IndexOfAnyInRange('1', '9') >= 0, // past 64 bits, the digits decide
        ValueKind.Number => ValueText.ToDouble(Value) is { } number && number != 0,
        ValueKind.Text => bool.TryParse(ValueText.ToText(Value), out var flag) && flag,
        _ => false,
    };

    private long ReadLong()
    {
        switch (ValueText.Classify(Value))
        {
            case ValueKind.Boolean:
                return ReadBool() ? 1 : 0;
            case ValueKind.Integer:
                return ValueText.ToInteger(Value) ?? 0;
            case ValueKind.Number:
                var number = Math.Round(ValueText.ToDouble(Value) ?? 0, MidpointRounding.ToEven);
                return number >= long.MinValue && number < 9.2233720368547758E18 ? (long)number : 0;
            case ValueKind.Text:
                return long.TryParse(ValueText.ToText(Value), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
            default:
                return 0;
        }
    }
}
