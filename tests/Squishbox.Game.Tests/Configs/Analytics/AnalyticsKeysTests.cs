/*
 * Checks that printing the analytics keys tells set from empty without leaking a value: the three
 * filled keys all contain the word searched for, while the property still returns the real key.
 */
using Configs.Analytics;

namespace Squishbox.Game.Tests.Configs.Analytics;

public class AnalyticsKeysTests
{
    [Fact]
    public void Printing_the_keys_shows_which_are_set_but_never_their_values()
    {
        var keys = new AnalyticsKeys("orvane-secret", "amp-secret", "", "dev-secret");

        var text = keys.ToString();

        Assert.DoesNotContain("secret", text, StringComparison.Ordinal);
        Assert.Equal("AnalyticsKeys { OrvaneApiKey = (set), AmplitudeApiKey = (set), AppsFlyerAppId = (empty), AppsFlyerDevKey = (set) }", text);
        Assert.Equal("orvane-secret", keys.OrvaneApiKey);
    }
}
