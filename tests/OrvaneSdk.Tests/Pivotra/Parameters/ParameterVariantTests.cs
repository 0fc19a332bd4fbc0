/*
 * Pins the three views of ParameterVariant, BoolValue, StringValue and LongValue, over JSON and
 * plain C# values. The first theory runs each JSON text as a JsonElement and as a JsonNode, so the
 * two representations must agree; the later tests cover plain values, very large or unusually
 * written numbers, and arrays. No state is shared, as each test builds its own variants.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using OrvaneSdk.Pivotra.Parameters;

namespace OrvaneSdk.Tests.Pivotra.Parameters;

public class ParameterVariantTests
{
    // JSON document text → (BoolValue, StringValue, LongValue).
    [Theory]
    [InlineData("true", true, "True", 1L)]
    [InlineData("false", false, "False", 0L)]
    [InlineData("15", true, "15", 15L)]
    [InlineData("0", false, "0", 0L)]
    [InlineData("-3", true, "-3", -3L)]
    [InlineData("2.5", true, "2.5", 2L)]
    [InlineData("3.5", true, "3.5", 4L)]
    [InlineData("-0.5", true, "-0.5", 0L)]
    [InlineData("1e300", true, "1e300", 0L)]
    [InlineData("\"TRUE \"", true, "TRUE ", 0L)]
    [InlineData("\" false\"", false, " false", 0L)]
    [InlineData("\"yes\"", false, "yes", 0L)]
    [InlineData("\"42\"", false, "42", 42L)]
    [InlineData("\"4.2\"", false, "4.2", 0L)]
    [InlineData("\"\"", false, "", 0L)]
    [InlineData("[\"a\",\"b\"]", false, "[\"a\",\"b\"]", 0L)]
    [InlineData("{\"k\":1}", false, "{\"k\":1}", 0L)]
    [InlineData("null", false, "", 0L)]
    public void Json_values_read_through_the_three_views(string json, bool expectedBool, string expectedString, long expectedLong)
    {
        // Text is true if it says true, whatever its case or outer blanks, so "yes" and "42" are
        // false, though "42" still gives the long 42. Numbers are true unless zero, and round half
        // to even: 2.5 gives 2, 3.5 gives 4, and -0.5 gives 0 while being true. 1e300 doesn't fit
        // a long and gives 0.
        using var document = JsonDocument.Parse(json);
        // JsonNode.Parse returns a C# null for the text null, while the element has the kind Null,
        // so that row checks two different inputs against one result. Clone frees the element from
        // the lifetime of its document.
        foreach (var value in new object?[] { document.RootElement.Clone(), JsonNode.Parse(json) })
        {
            var variant = new ParameterVariant(value);

            Assert.Equal(expectedBool, variant.BoolValue);
            Assert.Equal(expectedString, variant.StringValue);
            Assert.Equal(expectedLong, variant.LongValue);
        }
    }

    [Fact]
    public void Plain_values_read_through_the_three_views()
    {
        // No value reads as empty text, whereas the integer 0 reads as "0".
        Assert.Equal((false, "", 0L), Views(new ParameterVariant(null)));
        Assert.Equal((false, "0", 0L), Views(new ParameterVariant(0)));
        Assert.Equal((true, "True", 1L), Views(new ParameterVariant(true)));
        Assert.Equal((true, "30", 30L), Views(new ParameterVariant(30)));
        Assert.Equal((true, "0.5", 0L), Views(new ParameterVariant(0.5)));
        Assert.Equal((false, "[]", 0L), Views(new ParameterVariant("[]")));
        // This is 2^64 - 1, above long.MaxValue, so LongValue falls to 0 instead of wrapping to
        // -1.
        Assert.Equal((true, "18446744073709551615", 0L), Views(new ParameterVariant(ulong.MaxValue)));
    }

    // Beyond the common cases above: integers past 64 bits, numbers as written, texts with blanks,
    // no value at all ("<none>"). Then BoolValue, StringValue, LongValue.
    [Theory]
    [InlineData("-42", true, "-42", -42L)]
    [InlineData("9223372036854775807", true, "9223372036854775807", long.MaxValue)]
    [InlineData("123456789012345678901234567890", true, "123456789012345678901234567890", 0L)]
    [InlineData("-2.5", true, "-2.5", -2L)]
    [InlineData("1.50", true, "1.50", 2L)]
    [InlineData("0.0", false, "0.0", 0L)]
    [InlineData("1e3", true, "1e3", 1000L)]
    [InlineData("\"true\"", true, "true", 0L)]
    [InlineData("\"  TRUE \"", true, "  TRUE ", 0L)]
    [InlineData("\"False\"", false, "False", 0L)]
    [InlineData("\"30\"", false, "30", 30L)]
    [InlineData("\" -7 \"", false, " -7 ", -7L)]
    [InlineData("<none>", false, "", 0L)]
    public void Json_values_convert_three_ways(string json, bool expectedBool, string expectedString, long expectedLong)
    {
        var variant = new ParameterVariant(json == "<none>" ? null : JsonNode.Parse(json));

        Assert.Equal((expectedBool, expectedString, expectedLong), (variant.BoolValue, variant.StringValue, variant.LongValue));
    }

    public static TheoryData<object?, bool, string, long> ClrValues => new()
    {
        { 10.0f, true, "10", 10L },
        { 2.5f, true, "2.5", 2L },
        { "True", true, "True", 0L },
        { "False", false, "False", 0L },
        { "30", false, "30", 30L },
        { 7L, true, "7", 7L },
    };

    // The text forms of the game's defaults and the integers the SDK stores.
    [Theory]
    [MemberData(nameof(ClrValues))]
    public void Plain_values_convert_like_their_json_forms(object? value, bool expectedBool, string expectedString, long expectedLong)
    {
        // Plain strings follow the text rules: "30" is a number for LongValue but not true for
        // BoolValue, while the number 7 is true.
        var variant = new ParameterVariant(value);

        Assert.Equal((expectedBool, expectedString, expectedLong), (variant.BoolValue, variant.StringValue, variant.LongValue));
    }

    [Fact]
    public void An_array_text_parses_back_to_the_same_array()
    {
        var remote = new ParameterVariant(JsonNode.Parse("[\"main\",\"collection\"]"));
        var quoted = new ParameterVariant(JsonNode.Parse("\"[\\\"main\\\",\\\"collection\\\"]\""));

        // Equal texts mean that a caller can parse an array without knowing whether it came as
        // JSON or as a quoted text.
        Assert.Equal(remote.StringValue, quoted.StringValue);
        Assert.Equal(["main", "collection"], JsonNode.Parse(remote.StringValue)!.AsArray().Select(n => (string)n!));
    }

    private static (bool, string, long) Views(ParameterVariant variant) =>
        (variant.BoolValue, variant.StringValue, variant.LongValue);
}
