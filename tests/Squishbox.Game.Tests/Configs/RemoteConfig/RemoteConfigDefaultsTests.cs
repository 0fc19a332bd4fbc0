/*
 * Pins the remote config defaults that apply when nothing else sets a value. The key list is
 * compared with both the object's JSON form and the shipped content file, so a key added or
 * renamed in one place only fails here. Other tests cover the conversion of defaults to text and
 * back, and the way a JSON text overlays the initial values.
 */
using System.Text.Json.Nodes;
using Configs.RemoteConfig;
using Configs.RemoteConfig.Data.Squishes;
using Configs.Squishes;
using OrvaneSdk.Pivotra.Parameters;

namespace Squishbox.Game.Tests.Configs.RemoteConfig;

public class RemoteConfigDefaultsTests
{
    /// <summary>
    /// The order matters: one test compares it directly with the members of the defaults object. A
    /// new key has to be added here, to the object and to the content file.
    /// </summary>
    private static readonly string[] KEYS =
    [
        "interDelayAfterRewardInSeconds", "interTimeoutFirstInSeconds", "interTimeoutInSeconds", "bannerEnabled",
        "bannerScreens", "offers", "squishLevelGoal", "crossPromoIndex", "crossPromoLink", "categoriesToHide",
        "categoriesSorting", "squishesToHide", "squishesSortingOverrides", "squishesAccessTypesOverrides",
        "squishesNumToOpenOverrides", "onboardingSquishAlias", "weeklyNotifications",
    ];

    [Fact]
    public void The_defaults_object_has_every_remote_key_in_order()
    {
        Assert.Equal(KEYS, new RemoteConfigDefaults().GetDefaults().Select(m => m.Key));
    }

    [Fact]
    public void The_content_file_names_every_key_and_nothing_else()
    {
        var file = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "remote-config-defaults.json")))!.AsObject();

        // Both sides are sorted, since the order of keys in the file is free; missing, extra and
        // misspelt names still fail.
        Assert.Equal(KEYS.Order(), file.Select(m => m.Key).Order());
        // Reading the file through FromJson as well shows that its nested records parse, here two
        // notifications.
        Assert.Equal(2, RemoteConfigDefaults.FromJson(file.ToJsonString()).WeeklyNotifications.Count);
    }

    // The text form that the service hands out for a default, and how readers convert it back.
    [Theory]
    [InlineData("interTimeoutInSeconds", "15", 15L, false)]
    [InlineData("squishLevelGoal", "10", 10L, false)]
    [InlineData("bannerEnabled", "True", 0L, true)]
    [InlineData("onboardingSquishAlias", "", 0L, false)]
    [InlineData("bannerScreens", "[]", 0L, false)]
    public void Members_read_back_through_their_text_form(string key, string text, long longValue, bool boolValue)
    {
        // The inner variant turns the JSON default into its text, and the outer one starts from
        // that text alone, as a reader would. A text that is no number reads as 0, and one that is
        // no boolean as false: "True" gives 0 and true, "15" gives 15 and false.
        var variant = new ParameterVariant(new ParameterVariant(new RemoteConfigDefaults().GetDefaults()[key]).StringValue);

        Assert.Equal((text, longValue, boolValue), (variant.StringValue, variant.LongValue, variant.BoolValue));
    }

    [Fact]
    public void The_asset_overrides_the_initial_values_and_keeps_the_rest()
    {
        // Two values and one list are overridden, and the unknown key must be ignored instead of
        // failing the read.
        var defaults = RemoteConfigDefaults.FromJson("""
            {"interTimeoutInSeconds": 40, "squishLevelGoal": 12.5, "unknownKey": 1,
             "squishesAccessTypesOverrides": [{"alias": "bear", "type": "Ads"}]}
            """);

        // 40 and 12.5 come from the text; 15 and true are initial values that the text doesn't
        // mention.
        Assert.Equal((40, 12.5f, 15, true), (defaults.InterTimeoutInSeconds, defaults.SquishLevelGoal, defaults.InterTimeoutFirstInSeconds, defaults.BannerEnabled));
        Assert.Equal("12.5", new ParameterVariant(defaults.GetDefaults()["squishLevelGoal"]).StringValue);
        // Records go out with enumerations as numbers.
        Assert.Equal("""[{"alias":"bear","type":1}]""", defaults.GetDefaults()["squishesAccessTypesOverrides"]!.ToJsonString());
    }

    [Fact]
    public void The_defaults_object_is_built_once()
    {
        var defaults = new RemoteConfigDefaults();

        // Same compares references, so the second call must return the first object, not an equal
        // copy. Callers therefore share one object.
        Assert.Same(defaults.GetDefaults(), defaults.GetDefaults());
    }
}
