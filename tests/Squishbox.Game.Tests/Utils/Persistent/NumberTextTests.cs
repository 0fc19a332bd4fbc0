/*
 * Checks the text form of stored numbers: the Format methods of NumberText must give one
 * culture-free text per value, and the Parse methods must read it back. The tests run their calls
 * inside a CultureScope, most of them once with a point culture and once with a comma culture, and
 * expect the same result in both. The two data tables feed the formatting tests, while the reading
 * tests carry their texts inline. Text that can't be parsed is expected to give zero, not an
 * exception.
 */
using System.Globalization;
using Utils.Persistent.Base;

namespace Squishbox.Game.Tests.Utils.Persistent;

public class NumberTextTests
{
    /// <summary>
    /// Seven significant digits decide each text. 1234567 just fits and stays plain, while 12345678
    /// needs eight and becomes 1.234568E+07. On the small side 0.0001 stays plain and 0.00001 turns
    /// to 1E-05. Negative zero loses its sign, so both zeros share one text.
    /// </summary>
    public static TheoryData<float, string> Floats => new()
    {
        { 0.5f, "0.5" },
        { 1f / 3, "0.3333333" },
        { 2f / 3, "0.6666667" },
        { 10f, "10" },
        { -1.5f, "-1.5" },
        { 123456.789f, "123456.8" },
        { 1234567f, "1234567" },
        { 12345678f, "1.234568E+07" },
        { 1e20f, "1E+20" },
        { 0.0001f, "0.0001" },
        { 0.00001f, "1E-05" },
        { 0.000012345f, "1.2345E-05" },
        { float.Epsilon, "1.401298E-45" },
        { 0f, "0" },
        { -0f, "0" },
    };

    /// <summary>
    /// The same rules with fifteen digits: 0.1 + 0.2 is slightly above 0.3 in binary and rounds
    /// back to "0.3". 1e14 has fifteen digits and stays plain, 1e15 has sixteen and switches to the
    /// exponent form.
    /// </summary>
    public static TheoryData<double, string> Doubles => new()
    {
        { 1.0 / 3, "0.333333333333333" },
        { 0.1 + 0.2, "0.3" },
        { 0.5, "0.5" },
        { 1e14, "100000000000000" },
        { 1e15, "1E+15" },
        { 123456789012345678.0, "1.23456789012346E+17" },
        { 1e-5, "1E-05" },
        { 1.5e-300, "1.5E-300" },
        { -0.0, "0" },
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Float_is_written_with_seven_significant_digits_and_a_point_in_every_culture(float value, string text)
    {
        using (new CultureScope(CultureScope.POINT))
            Assert.Equal(text, NumberText.FormatFloat(value));
        // The first scope is disposed before this one opens, so the two cultures never nest, and
        // the row's single expected text has to hold for both.
        using (new CultureScope(CultureScope.COMMA))
            Assert.Equal(text, NumberText.FormatFloat(value));
    }

    [Theory]
    [MemberData(nameof(Doubles))]
    public void Double_is_written_with_fifteen_significant_digits_and_a_point_in_every_culture(double value, string text)
    {
        using (new CultureScope(CultureScope.POINT))
            Assert.Equal(text, NumberText.FormatDouble(value));
        using (new CultureScope(CultureScope.COMMA))
            Assert.Equal(text, NumberText.FormatDouble(value));
    }

    [Theory]
    [InlineData(CultureScope.POINT)]
    [InlineData(CultureScope.COMMA)]
    public void Long_is_written_as_plain_decimal_digits(string culture)
    {
        using var scope = new CultureScope(culture);
        Assert.Equal("1234567", NumberText.FormatLong(1234567));
        // The smallest long has no positive counterpart, so formatting or parsing that goes
        // through the absolute value would overflow here.
        Assert.Equal("-9223372036854775808", NumberText.FormatLong(long.MinValue));
        Assert.Equal(long.MinValue, NumberText.ParseLong("-9223372036854775808"));
    }

    [Theory]
    [InlineData(CultureScope.POINT)]
    [InlineData(CultureScope.COMMA)]
    public void Infinities_and_NaN_are_written_invariantly_and_read_back_also_in_the_cultures_older_symbols(string culture)
    {
        using var scope = new CultureScope(culture);
        Assert.Equal("Infinity", NumberText.FormatFloat(float.PositiveInfinity));
        Assert.Equal("-Infinity", NumberText.FormatDouble(double.NegativeInfinity));
        Assert.Equal("NaN", NumberText.FormatFloat(float.NaN));
        // Read inside the scope, so these are the symbols of the culture under test. The parser
        // has to accept them besides the invariant "Infinity" that FormatFloat writes.
        var symbols = NumberFormatInfo.CurrentInfo;
        Assert.Equal(float.PositiveInfinity, NumberText.ParseFloat(symbols.PositiveInfinitySymbol));
        Assert.Equal(double.NegativeInfinity, NumberText.ParseDouble(symbols.NegativeInfinitySymbol));

        Assert.Equal(float.PositiveInfinity, NumberText.ParseFloat(NumberText.FormatFloat(float.PositiveInfinity)));
        Assert.Equal(float.NegativeInfinity, NumberText.ParseFloat(NumberText.FormatFloat(float.NegativeInfinity)));
        Assert.Equal(double.PositiveInfinity, NumberText.ParseDouble(NumberText.FormatDouble(double.PositiveInfinity)));
        Assert.True(float.IsNaN(NumberText.ParseFloat(NumberText.FormatFloat(float.NaN))));
        Assert.True(double.IsNaN(NumberText.ParseDouble(NumberText.FormatDouble(double.NaN))));
    }

    [Theory]
    [InlineData(CultureScope.POINT)]
    [InlineData(CultureScope.COMMA)]
    public void Reading_a_written_text_gives_the_value_rounded_to_the_stored_digits(string culture)
    {
        using var scope = new CultureScope(culture);
        Assert.Equal(-2.75f, NumberText.ParseFloat(NumberText.FormatFloat(-2.75f)));
        // Formatting loses digits for good: 12345678 is written as 1.234568E+07, which reads back
        // as 12345680.
        Assert.Equal(12345680f, NumberText.ParseFloat(NumberText.FormatFloat(12345678f)));
        Assert.Equal(0.3333333f, NumberText.ParseFloat(NumberText.FormatFloat(1f / 3)));
        // The largest float is about 3.4028235E+38. Seven digits round it down to 3.402823E+38, so
        // the text stays in range and doesn't fall into the out-of-range case that reads as zero.
        Assert.Equal(3.402823E+38f, NumberText.ParseFloat(NumberText.FormatFloat(float.MaxValue)));
        Assert.Equal(0.333333333333333, NumberText.ParseDouble(NumberText.FormatDouble(1.0 / 3)));
    }

    /// <summary>
    /// A text with both separators, such as "1,000.5" or "1.000,5", is refused as a whole and gives
    /// zero, as do hex digits and a trailing second point. Blanks around the number are accepted.
    /// </summary>
    [Theory]
    [InlineData(CultureScope.POINT, "0.5", 0.5f)]
    [InlineData(CultureScope.POINT, " 2 ", 2f)]
    // Stored texts never hold group separators, so a comma is always the decimal separator.
    [InlineData(CultureScope.POINT, "0,5", 0.5f)]
    [InlineData(CultureScope.POINT, "9,5", 9.5f)]
    [InlineData(CultureScope.POINT, "1,000.5", 0f)]
    [InlineData(CultureScope.POINT, "1.234568E+07", 12345680f)]
    [InlineData(CultureScope.POINT, "1e-5", 0.00001f)]
    [InlineData(CultureScope.COMMA, "0,5", 0.5f)]
    [InlineData(CultureScope.COMMA, "1.000,5", 0f)]
    [InlineData(CultureScope.COMMA, "1,234568E+07", 12345680f)]
    [InlineData(CultureScope.COMMA, "0.5", 0.5f)]
    [InlineData(CultureScope.COMMA, "9.5", 9.5f)]
    [InlineData(CultureScope.POINT, "letters", 0f)]
    [InlineData(CultureScope.POINT, "0.5.", 0f)]
    [InlineData(CultureScope.POINT, "0x10", 0f)]
    [InlineData(CultureScope.POINT, "Infinity", float.PositiveInfinity)]
    // Out of range is a failed parse, not an infinity.
    [InlineData(CultureScope.POINT, "1E+39", 0f)]
    [InlineData(CultureScope.COMMA, "-3,5E+40", 0f)]
    public void Float_text_is_read_with_either_separator_in_any_culture_and_bad_text_reads_as_zero(string culture, string text, float expected)
    {
        using var scope = new CultureScope(culture);
        Assert.Equal(expected, NumberText.ParseFloat(text));
    }

    /// <summary>
    /// 1E+308 still fits below the largest double, about 1.8E+308, while 1E+309 doesn't and reads
    /// as zero.
    /// </summary>
    [Theory]
    [InlineData(CultureScope.POINT, "0.25", 0.25)]
    [InlineData(CultureScope.COMMA, "0,25", 0.25)]
    [InlineData(CultureScope.POINT, "1E+308", 1e308)]
    [InlineData(CultureScope.POINT, "1E+309", 0.0)]
    [InlineData(CultureScope.COMMA, "0.25", 0.25)]
    [InlineData(CultureScope.POINT, "0,25", 0.25)]
    [InlineData(CultureScope.COMMA, "zwei", 0.0)]
    public void Double_text_is_read_with_either_separator_in_any_culture_and_bad_text_reads_as_zero(string culture, string text, double expected)
    {
        using var scope = new CultureScope(culture);
        Assert.Equal(expected, NumberText.ParseDouble(text));
    }

    /// <summary>
    /// Nothing is read in part: "1.5" isn't cut to 1, "12abc" doesn't give 12 and "1,000" isn't
    /// taken as a thousand. One above long.MaxValue gives zero and neither wraps nor clamps.
    /// </summary>
    [Theory]
    [InlineData("42", 42L)]
    [InlineData("-7", -7L)]
    [InlineData("9223372036854775807", long.MaxValue)]
    [InlineData("9223372036854775808", 0L)]
    [InlineData("1.5", 0L)]
    [InlineData("1,000", 0L)]
    [InlineData("12abc", 0L)]
    public void Long_text_is_read_as_an_integer_and_bad_text_reads_as_zero(string text, long expected)
    {
        using var scope = new CultureScope(CultureScope.POINT);
        Assert.Equal(expected, NumberText.ParseLong(text));
    }
}
