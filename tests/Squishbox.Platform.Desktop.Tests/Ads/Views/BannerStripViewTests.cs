/*
 * Checks where the banner strip is drawn, when it is visible and which pointers it takes. Each
 * test makes its own fixture, changes the banner through the network, steps one zero-length frame
 * and reads the strip's drawn command.
 */
using System.Numerics;
using Squishbox.Engine.Ads;
using Squishbox.Engine.Rendering;
using Squishbox.Platform.Desktop.Ads.Views;
using static Squishbox.Platform.Desktop.Tests.Ads.Views.AdsOverlayFixture;

namespace Squishbox.Platform.Desktop.Tests.Ads.Views;

public class BannerStripViewTests
{
    /// <summary>
    /// The strip's object is named after its unit id, which tells it apart from the content inside
    /// it.
    /// </summary>
    private const string STRIP = "Banner " + BANNER;

    /// <summary>
    /// The smaller window ratio decides the scale: 1280 / 1080 is about 1.19 but 720 / 1920 is
    /// 0.375, so the last row expects 0.375.
    /// </summary>
    [Theory]
    // window, pixels per layout unit (the 1080 × 1920 reference fitted inside the window)
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1280, 720, 0.375f)]
    public void The_banner_is_a_strip_across_the_bottom_with_its_ad_centred(int width, int height, float scale)
    {
        var ads = new AdsOverlayFixture(width, height);
        ShowBanner(ads, BannerPosition.BottomCenter);

        var strip = ads.Single(STRIP);
        Assert.Equal(new(0, 0, width, BannerStripView.HEIGHT * scale), strip.Rect);
        Assert.Equal(Color.White, strip.Color);
        var content = ads.Drawn("BannerContent");
        Assert.NotEmpty(content);
        // The outer edges of the content as a whole must be centred, to within half a pixel; its
        // separate pieces need not be.
        var left = content.Min(c => c.Rect.X);
        var right = content.Max(c => c.Rect.X + c.Rect.Width);
        Assert.Equal(width / 2f, (left + right) / 2, 0.5f);
        Assert.All(content, c => Assert.InRange(c.Rect.Y, 0, strip.Rect.Height));
    }

    [Fact]
    public void A_top_banner_sits_against_the_top_edge()
    {
        var ads = new AdsOverlayFixture();
        ShowBanner(ads, BannerPosition.TopCenter);

        // At scale 0.5 the strip is 75 pixels high, so with Y growing upwards its lower edge lies
        // at 885.
        Assert.Equal(new(0, 960 - 75, 540, 75), ads.Single(STRIP).Rect);
    }

    [Fact]
    public void The_strip_shows_and_hides_with_the_network_and_takes_the_pointers_on_it()
    {
        var ads = new AdsOverlayFixture();
        ads.OnMain(() => ads.Sdk.CreateBanner(BANNER, BannerPosition.BottomCenter));
        ads.Headless.Step(0);
        // A created banner stays hidden until it is shown, and until then a tap where it would be
        // is not taken.
        Assert.Empty(ads.Drawn(STRIP));
        Assert.False(ads.Tap(new Vector2(270, 30)));

        ads.Sdk.ShowBanner(BANNER);
        ads.Headless.Step(0);
        // Without a background colour the strip is still drawn, as a clear rectangle.
        Assert.Equal(Color.Clear, ads.Single(STRIP).Color);
        ads.Sdk.SetBannerBackgroundColor(BANNER, Color.White);
        ads.Headless.Step(0);
        Assert.Equal(Color.White, ads.Single(STRIP).Color);
        Assert.True(ads.Tap(new Vector2(270, 30)));

        ads.Sdk.HideBanner(BANNER);
        ads.Headless.Step(0);
        Assert.Empty(ads.Drawn(STRIP));
    }

    [Fact]
    public void A_full_screen_ad_covers_the_banner()
    {
        var ads = new AdsOverlayFixture();
        ShowBanner(ads, BannerPosition.BottomCenter);
        ads.ShowAd(AdFormat.Interstitial);

        var commands = ads.Draw().Commands.ToArray();
        var strip = Array.FindIndex(commands, c => c.Source?.Name == STRIP);
        var dim = Array.FindIndex(commands, c => c.Source?.Name == "InterstitialAd");
        // Later commands paint over earlier ones. The range also fails when either command is
        // missing, as FindIndex then gives -1.
        Assert.InRange(strip, 0, dim - 1);
    }

    private static void ShowBanner(AdsOverlayFixture ads, BannerPosition position)
    {
        ads.OnMain(() =>
        {
            ads.Sdk.CreateBanner(BANNER, position);
            ads.Sdk.SetBannerBackgroundColor(BANNER, Color.White);
            ads.Sdk.ShowBanner(BANNER);
        });
        ads.Headless.Step(0);
    }
}
