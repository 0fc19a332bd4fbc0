/*
 * Checks how ParameterVariant turns one raw value into a bool, a string and a long, for JSON
 * nodes, plain C# values and arrays. Each theory row gives the raw value and the three expected
 * views, which are compared as one tuple.
 */
using System.Text.Json.Nodes;
using OrvaneSdk.Pivotra.Parameters;

namespace OrvaneSdk.Tests.Pivotra;

public class ParameterVariantTests
{
    // Beyond the common cases (Parameters/ParameterVariantTests): integers past 64 bits, numbers as
    // written, texts with blanks, no value at all ("<none>"). Then BoolValue, StringValue, LongValue.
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
        // Here "True" is a C# string, so it keeps its text and gives the long 0, unlike a real
        // bool; 10.0f has no fraction in its text.
        var variant = new ParameterVariant(value);

        Assert.Equal((expectedBool, expectedString, expectedLong), (variant.BoolValue, variant.StringValue, variant.LongValue));
    }

    [Fact]
    public void An_array_text_parses_back_to_the_same_array()
    {
        var remote = new ParameterVariant(JsonNode.Parse("[\"main\",\"collection\"]"));
        // The outer quotes make this a JSON string that holds the array's text, so a caller can
        // parse both forms the same way.
        var quoted = new ParameterVariant(JsonNode.Parse("\"[\\\"main\\\",\\\"collection\\\"]\""));

        Assert.Equal(remote.StringValue, quoted.StringValue);
        Assert.Equal(["main", "collection"], JsonNode.Parse(remote.StringValue)!.AsArray().Select(n => (string)n!));
    }
}
