using System.Globalization;

namespace Utils.Persistent.Base;

/// <summary>
/// The stored text forms of numbers. They are a data format that outlives app updates and
/// changes of the device's language, so they are written with the invariant culture (a point
/// before the decimals, no group separators) and fixed here rather than left to the runtime's
/// default formatting (which is shortest round-trip, not the 7 and 15 significant digits of the
/// stored form). Reading takes a point or a comma as the decimal separator whatever the current
/// culture, because stores written by earlier versions used the culture of the moment: "9,5"
/// is nine and a half, never ninety-five.
/// </summary>
internal static class NumberText
{
    private const NumberStyles FLOAT_STYLE = NumberStyles.Float;

    // Zero is written as "0" whatever its sign: the runtime would write negative zero as "-0",
    // a form the stored data never had.

    /// <summary>General format, at most 7 significant digits; exponent form below 1E-04 and from 1E+07.</summary>
    public static string FormatFloat(float value) =>
        value == 0 ? "0" : value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>General format, at most 15 significant digits; exponent form below 1E-04 and from 1E+15.</summary>
    public static string FormatDouble(double value) =>
        value == 0 ? "0" : value.ToString("G15", CultureInfo.InvariantCulture);

    public static string FormatLong(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The number in <paramref name="text"/>, or 0 when it does not parse or is out of range.</summary>
    public static float ParseFloat(string text)
    {
        foreach (var (candidate, culture) in Readings(text))
        {
            if (float.TryParse(candidate, FLOAT_STYLE, culture, out var value))
                return IsOverflow(float.IsInfinity(value), text) ? 0f : value;
        }

        return 0f;
    }

    /// <summary>The number in <paramref name="text"/>, or 0 when it does not parse or is out of range.</summary>
    public static double ParseDouble(string text)
    {
        foreach (var (candidate, culture) in Readings(text))
        {
            if (double.TryParse(candidate, FLOAT_STYLE, culture, out var value))
                return IsOverflow(double.IsInfinity(value), text) ? 0d : value;
        }

        return 0d;
    }

    /// <summary>The integer in <paramref name="text"/>, or 0 when it does not parse or is out of range.</summary>
    public static long ParseLong(string text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
        || long.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out value)
            ? value
            : 0L;

    // First the text with either separator as a point, read invariantly; then as written, under
    // the current culture, for the other symbols an older store may hold (a culture's own minus
    // sign or infinity symbol).
    private static (string Text, CultureInfo Culture)[] Readings(string text) =>
    [
        (text.Replace(',', '.'), CultureInfo.InvariantCulture),
        (text, CultureInfo.CurrentCulture),
    ];

    // The parser turns a finite number beyond the type's range into an infinity; only an
    // infinity symbol (which has no digits) is a stored infinity.
    private static bool IsOverflow(bool isInfinity, string text) =>
        isInfinity && text.AsSpan().ContainsAnyInRange('0', '9');
}
