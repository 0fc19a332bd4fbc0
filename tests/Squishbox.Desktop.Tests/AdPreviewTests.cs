/*
 * Checks how the ad preview switch is read from the command line. IsRequested only tells whether
 * the switch is there, while TryParse also needs a valid kind and hands back the remaining
 * arguments in their order.
 */
using Squishbox.Desktop.Ads;

namespace Squishbox.Desktop.Tests;

public class AdPreviewTests
{
    /// <summary>
    /// Each row holds the arguments, the expected kind and the rest. Null marks a failed parse: an
    /// unknown kind, another switch in place of the value, or no value.
    /// </summary>
    public static TheoryData<string[], AdPreviewKind?, string[]> Arguments => new()
    {
        { ["--preview-ad", "rewarded", "--screenshot", "a.png"], AdPreviewKind.Rewarded, ["--screenshot", "a.png"] },
        { ["--screenshot-at", "3", "--preview-ad=Banner"], AdPreviewKind.Banner, ["--screenshot-at", "3"] },
        { ["--preview-ad", "interstitial"], AdPreviewKind.Interstitial, [] },
        { ["--preview-ad", "video"], null, [] },
        { ["--preview-ad", "--frames", "10"], null, [] },
        { ["--preview-ad"], null, [] },
    };

    [Theory]
    [MemberData(nameof(Arguments))]
    public void The_switch_names_the_kind_and_leaves_the_window_settings_to_the_settings_loader(string[] args, AdPreviewKind? expected, string[] rest)
    {
        // True for the failing rows too, so a mistyped preview is still recognised as a preview
        // request.
        Assert.True(AdPreview.IsRequested(args));
        var parsed = AdPreview.TryParse(args, out var kind, out var others);

        Assert.Equal(expected is not null, parsed);
        if (expected is { } value)
        {
            Assert.Equal(value, kind);
            Assert.Equal(rest, others);
        }
    }

    [Fact]
    public void Without_the_switch_the_game_runs()
    {
        // Neither a longer nor a split spelling counts; the switch must match as a whole.
        Assert.False(AdPreview.IsRequested(["--demo", "--preview", "ad"]));
    }
}
