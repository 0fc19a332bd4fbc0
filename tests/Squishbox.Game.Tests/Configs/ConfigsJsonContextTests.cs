/*
 * Guards the JSON contracts of the remote defaults and the squish categories. Each text is
 * deserialized twice, once with the game's options and once with a copy of them that resolves
 * types by reflection. Both results are then serialized, each through its own resolver, and the
 * texts compared, so a difference in either reading or writing fails the test.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Configs.RemoteConfig;
using Configs.Squishes;

namespace Squishbox.Game.Tests.Configs;

/// <summary>
/// The build-time contracts against the reflection they replace, through the same options: each
/// text reads into the same values and writes back the same bytes.
/// </summary>
public class ConfigsJsonContextTests
{
    /// <summary>
    /// The three texts cover the shipped content file, an object with no members, and one mixing
    /// letter case with enumerations given by name and by number.
    /// </summary>
    public static TheoryData<string> DefaultsTexts => new()
    {
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "remote-config-defaults.json")),
        // Silent members keep their initial values, which a contract setting them through the constructor would lose.
        "{}",
        """{"InterTimeoutInSeconds": 40, "bannerEnabled": false, "squishesAccessTypesOverrides": [{"alias": "bear", "type": "Ads"}, {"Alias": "cat", "type": 0}]}""",
    };

    [Theory]
    [MemberData(nameof(DefaultsTexts))]
    public void The_remote_defaults_read_and_write_as_by_reflection(string json)
    {
        var generated = JsonSerializer.Deserialize<RemoteConfigDefaults>(json, RemoteRecords.ReadOptions)!;
        var reflected = JsonSerializer.Deserialize<RemoteConfigDefaults>(json, ByReflection(RemoteRecords.ReadOptions))!;

        // Comparing the written text covers nested lists too, without relying on the equality of
        // the record types.
        Assert.Equal(
            JsonSerializer.Serialize(reflected, ByReflection(RemoteRecords.WriteOptions)),
            JsonSerializer.Serialize(generated, RemoteRecords.WriteOptions));
    }

    [Fact]
    public void A_category_reads_as_by_reflection()
    {
        // The two squishes differ on purpose: member names in another case, and the access type
        // once as a name and once as a number.
        const string json = """
            {"name": "Sweets", "ALIAS": "sweets", "iconReference": "Icons/sweets", "squishesConfigs": [
              {"alias": "mochi", "accessType": "Free", "previewImageReference": "Previews/mochi", "prefabReference": "Toys/mochi", "squishesToOpen": 0},
              {"Alias": "donut", "accessType": 1, "previewImageReference": "Previews/donut", "prefabReference": "Toys/donut", "squishesToOpen": 3}]}
            """;

        var generated = JsonSerializer.Deserialize<SquishesCategory>(json, SquishesCategoriesContent.JsonOptions)!;
        var reflected = JsonSerializer.Deserialize<SquishesCategory>(json, ByReflection(SquishesCategoriesContent.JsonOptions))!;

        Assert.Equal(
            JsonSerializer.Serialize(reflected, ByReflection(SquishesCategoriesContent.JsonOptions)),
            JsonSerializer.Serialize(generated, SquishesCategoriesContent.JsonOptions));
        // The comparison above would also pass if both sides misread the number in the same way,
        // so one value is checked outright.
        Assert.Equal(SquishAccessType.Ads, generated.SquishesConfigs[1].AccessType);
    }

    /// <summary>
    /// The options are copied because JsonSerializerOptions can't be changed once used for
    /// serialization; everything but the resolver, such as converters and naming, stays the same.
    /// </summary>
    private static JsonSerializerOptions ByReflection(JsonSerializerOptions options) =>
        new(options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
}
