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
        using var document = JsonDocument.Parse(json);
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
        Assert.Equal((false, "", 0L), Views(new ParameterVariant(null)));
        Assert.Equal((false, "0", 0L), Views(new ParameterVariant(0)));
        Assert.Equal((true, "True", 1L), Views(new ParameterVariant(true)));
        Assert.Equal((true, "30", 30L), Views(new ParameterVariant(30)));
        Assert.Equal((true, "0.5", 0L), Views(new ParameterVariant(0.5)));
        Assert.Equal((false, "[]", 0L), Views(new ParameterVariant("[]")));
        Assert.Equal((true, "18446744073709551615", 0L), Views(new ParameterVariant(ulong.MaxValue)));
    }

    private static (bool, string, long) Views(ParameterVariant variant) =>
        (variant.BoolValue, variant.StringValue, variant.LongValue);
}
