using System.Globalization;

namespace Utils.Persistent.Base;

/// <summary>
/// The stored text forms of numbers. They are a data format that outlives app updates, so they
/// are fixed here rather than left to the runtime's default formatting (which is shortest
/// round-trip, not the 7 and 15 significant digits of the stored form). Both directions use the
/// current culture's number symbols at the moment of the call.
/// </summary>
internal static class NumberText
{
    private const NumberStyles FLOAT_STYLE = NumberStyles.Float | NumberStyles.AllowThousands;

    // Zero is written as "0" whatever its sign: the runtime would write negative zero as "-0",
    // a form the stored data never had.

    /// <summary>General format, at most 7 significant digits; exponent form below 1E-04 and from 1E+07.</summary>
    public static string FormatFloat(float value) =>
        value == 0 ? "0" : value.ToString("G7", CultureInfo.CurrentCulture);

    /// <summary>General format, at most 15 significant digits; exponent form below 1E-04 and from 1E+15.</summary>
    public static string FormatDouble(double value) =>
        value == 0 ? "0" : value.ToString("G15", CultureInfo.CurrentCulture);

    public static string FormatLong(long value) => value.ToString(CultureInfo.CurrentCulture);

    /// <summary>The number in <paramref name="text"/>, or 0 when it does not parse or is out of range.</summary>
    public static float ParseFloat(string text) =>
        float.TryParse(text, FLOAT_STYLE, CultureInfo.CurrentCulture, out var value) && !IsOverflow(float.IsInfinity(value), text)
            ? value
            : 0f;

    /// <summary>The number in <paramref name="text"/>, or 0 when it does not parse or is out of range.</summary>
    public static double ParseDouble(string text) =>
        double.TryParse(text, FLOAT_STYLE, CultureInfo.CurrentCulture, out var value) && !IsOverflow(double.IsInfinity(value), text)
            ? value
            : 0d;

    /// <summary>The integer in <paramref name="text"/>, or 0 when it does not parse or is out of range.</summary>
    public static long ParseLong(string text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var value) ? value : 0L;

    // The parser turns a finite number beyond the type's range into an infinity; only the
    // culture's infinity symbol (which has no digits) is a stored infinity.
    private static bool IsOverflow(bool isInfinity, string text) =>
        isInfinity && text.AsSpan().ContainsAnyInRange('0', '9');
}
