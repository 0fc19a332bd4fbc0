using System.Globalization;

namespace Quillmoor.Analytics;

/// <summary>Kind and text form of the dynamically typed values of analytics reports.</summary>
public static class ParameterValue
{
    /// <summary>The kind of <paramref name="value"/>; other types than the six kinds are refused.</summary>
    public static ParameterKind KindOf(object value) => value switch
    {
        string => ParameterKind.Text,
        int => ParameterKind.Int32,
        long => ParameterKind.Int64,
        float => ParameterKind.Float32,
        double => ParameterKind.Float64,
        bool => ParameterKind.Boolean,
        null => throw new ArgumentNullException(nameof(value)),
        _ => throw new ArgumentException($"Analytics values are text, integers, floats or booleans, not {value.GetType().Name}",
            nameof(value)),
    };

    /// <summary>
    /// The text form providers receive when they take texts only: invariant culture, numbers in
    /// their shortest round-trip form, booleans as "True" and "False".
    /// </summary>
    public static string ToText(object value) => value switch
    {
        string text => text,
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };
}
