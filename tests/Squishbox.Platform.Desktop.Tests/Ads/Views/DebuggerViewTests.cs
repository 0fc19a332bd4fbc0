/*
 * Checks that the debugger panel mirrors the network's units and banners and that it can be opened
 * and closed. The tests change the network, step a frame and compare the panel's drawn texts, so a
 * change in wording or in row order fails them.
 */
using System.Numerics;
using Squishbox.Engine.Ads;
using Squishbox.Platform.Desktop.Ads.Views;
using static Squishbox.Platform.Desktop.Tests.Ads.Views.AdsOverlayFixture;

namespace Squishbox.Platform.Desktop.Tests.Ads.Views;

public class DebuggerViewTests
{
    [Fact]
    public void The_debugger_lists_every_unit_and_banner_with_its_live_state()
    {
        var ads = new AdsOverlayFixture();
        ads.OnMain(() =>
        {
            ads.Sdk.CreateBanner(BANNER, BannerPosition.BottomCenter);
            ads.Sdk.LoadInterstitial(INTER);
            ads.Sdk.LoadRewardedAd(REWARDED);
            ads.Sdk.ShowMediationDebugger();
        });
        // A load is counted when it is requested, so both units already read one load while still
        // loading.
        ads.Headless.Step(0);
        Assert.Equal(
            [
                (INTER, "Interstitial • loading • loads 1, failed 0"),
                (REWARDED, "Rewarded • loading • loads 1, failed 0"),
                (BANNER, "Banner • bottom centre • hidden"),
            ],
            Rows(ads));

        // The fill rate drops while both loads are under way; 1.1 s then takes them past their 1 s
        // latency, and both end without a fill.
        ads.Sdk.Options.FillRate = 0;
        ads.Headless.StepFor(1.1, 0.1);
        ads.Sdk.ShowBanner(BANNER);
        ads.Headless.Step(0);

        Assert.Equal(
            [
                (INTER, $"Interstitial • not loaded • loads 1, failed 1 • last error {AdErrorCodes.NO_FILL}"),
                (REWARDED, $"Rewarded • not loaded • loads 1, failed 1 • last error {AdErrorCodes.NO_FILL}"),
                (BANNER, "Banner • bottom centre • showing"),
            ],
            Rows(ads));
        Assert.Equal("SDK initialised • user consent not given", ads.TextOf("Status"));
    }

    [Fact]
    public void The_debugger_opens_with_the_network_call_and_its_close_button_hides_it()
    {
        var ads = new AdsOverlayFixture();
        Assert.Empty(ads.Drawn("MediationDebugger"));

        ads.Sdk.ShowMediationDebugger();
        ads.Headless.Step(0);
        Assert.NotEmpty(ads.Drawn("MediationDebugger"));
        // Even a tap in the bottom left corner is taken while the panel is open.
        Assert.True(ads.Tap(new Vector2(5, 5)));

        ads.Tap(DebuggerView.CLOSE);
        ads.Headless.Step(0);
        Assert.False(ads.Sdk.IsDebuggerVisible);
        Assert.Empty(ads.Drawn("MediationDebugger"));
    }

    /// <summary>
    /// Pairs names with details by draw order. Zip stops at the shorter list, so a row lacking one
    /// of its texts shows up as a missing or shifted pair.
    /// </summary>
    private static List<(string Name, string Details)> Rows(AdsOverlayFixture ads)
    {
        var drawn = ads.Drawn("Units");
        var names = drawn.Where(c => c.Source?.Name == "Name").Select(c => c.Text ?? "");
        var details = drawn.Where(c => c.Source?.Name == "Details").Select(c => c.Text ?? "");
        return names.Zip(details).ToList();
    }
}
