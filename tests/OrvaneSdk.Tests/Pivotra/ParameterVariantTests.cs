using System.Text.Json.Nodes;
using OrvaneSdk.Pivotra.Parameters;

namespace OrvaneSdk.Tests.Pivotra;

public class ParameterVariantTests
{
    // Value as JSON text ("<none>" for no value at all), then BoolValue, StringValue, LongValue.
    [Theory]
    [InlineData("true", true, "True", 1L)]
    [InlineData("false", false, "False", 0L)]
    [InlineData("0", false, "0", 0L)]
    [InlineData("-42", true, "-42", -42L)]
    [InlineData("9223372036854775807", true, "9223372036854775807", long.MaxValue)]
    [InlineData("123456789012345678901234567890", true, "123456789012345678901234567890", 0L)]
    [InlineData("2.5", true, "2.5", 2L)]
    [InlineData("3.5", true, "3.5", 4L)]
    [InlineData("-2.5", true, "-2.5", -2L)]
    [InlineData("1.50", true, "1.5", 2L)]
    [InlineData("0.0", false, "0", 0L)]
    [InlineData("1e3", true, "1000", 1000L)]
    [InlineData("1e300", true, "1E+300", 0L)]
    [InlineData("\"true\"", true, "true", 0L)]
    [InlineData("\"  TRUE \"", true, "  TRUE ", 0L)]
    [InlineData("\"False\"", false, "False", 0L)]
    [InlineData("\"yes\"", false, "yes", 0L)]
    [InlineData("\"30\"", false, "30", 30L)]
    [InlineData("\" -7 \"", false, " -7 ", -7L)]
    [InlineData("\"1.5\"", false, "1.5", 0L)]
    [InlineData("\"\"", false, "", 0L)]
    [InlineData("[\"a\",\"b\"]", false, "[\"a\",\"b\"]", 0L)]
    [InlineData("{\"k\":1}", false, "{\"k\":1}", 0L)]
    [InlineData("null", false, "", 0L)]
    [InlineData("<none>", false, "", 0L)]
    public void Json_values_convert_three_ways(string json, bool expectedBool, string expectedString, long expectedLong)
    {
        var variant = new ParameterVariant(json == "<none>" ? null : JsonNode.Parse(json));

        Assert.Equal((expectedBool, expectedString, expectedLong), (variant.BoolValue, variant.StringValue, variant.LongValue));
    }

    public static TheoryData<object?, bool, string, long> ClrValues => new()
    {
        { 0, false, "0", 0L },
        { 7, true, "7", 7L },
        { 10.0f, true, "10", 10L },
        { 0.5, true, "0.5", 0L },
        { true, true, "True", 1L },
        { "True", true, "True", 0L },
        { "30", false, "30", 30L },
        { (string?)null, false, "", 0L },
    };

    // The integer 0 of an undefined key and the text forms of the game's defaults.
    [Theory]
    [MemberData(nameof(ClrValues))]
    public void Plain_values_convert_like_their_json_forms(object? value, bool expectedBool, string expectedString, long expectedLong)
    {
        var variant = new ParameterVariant(value);

        Assert.Equal((expectedBool, expectedString, expectedLong), (variant.BoolValue, variant.StringValue, variant.LongValue));
    }

    [Fact]
    public void An_array_text_parses_back_to_the_same_array()
    {
        var remote = new ParameterVariant(JsonNode.Parse("[\"main\",\"collection\"]"));
        var quoted = new ParameterVariant(JsonNode.Parse("\"[\\\"main\\\",\\\"collection\\\"]\""));

        Assert.Equal(remote.StringValue, quoted.StringValue);
        Assert.Equal(["main", "collection"], JsonNode.Parse(remote.StringValue)!.AsArray().Select(n => (string)n!));
    }
}
