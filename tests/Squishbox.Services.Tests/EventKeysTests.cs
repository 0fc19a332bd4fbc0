using OrvaneSdk.Tallycart.Wire;
using Squishbox.Services.Collector;

namespace Squishbox.Services.Tests;

public sealed class EventKeysTests
{
    // Stored keys must not change between versions, or a batch resent across an upgrade would count
    // twice: these are SHA-256 (first 16 bytes) of each part's UTF-8 length, little-endian, then its text.
    [Theory]
    [InlineData("tap", """{"x":1}""", 1_700_000_000_123, 0, "7b628a1992a7f433acd402268d24ebb7")]
    [InlineData("tap", """{"x":1}""", 1_700_000_000_123, 1, "b5fbc097036e6a612a6003c8b3a15254")]
    [InlineData("toy_ö", null, -5, 0, "2418ae9fbe9a7a98f7edb8c6bb76bf8c")]
    public void An_event_key_is_the_same_hash_of_the_same_parts(string name, string? parameters, long timeMs, int occurrence, string key) =>
        Assert.Equal(key, Convert.ToHexStringLower(EventKeys.Key("m1", new CollectedEvent(name, parameters, timeMs), occurrence)));

    [Fact]
    public void A_property_set_key_is_the_same_hash_of_the_installation_and_content() =>
        Assert.Equal("56af3408313aa1005e2eb21a7233abd9", Convert.ToHexStringLower(EventKeys.PropertiesKey("m1", """{"cohort":"b"}""")));

    [Fact]
    public void Parameters_too_long_for_the_stack_hash_the_same_way()
    {
        var item = new CollectedEvent("tap", "{\"s\":\"" + new string('ü', 4000) + "\"}", 1);

        Assert.Equal("ce3315051e9986cb095665a59e811d3c", Convert.ToHexStringLower(EventKeys.Key("m1", item, 0)));
    }
}
