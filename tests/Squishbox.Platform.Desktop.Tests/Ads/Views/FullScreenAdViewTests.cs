/*
 * Checks the full-screen interstitial and rewarded cards: their countdowns, closing rules, reward,
 * click and place above the game. Each test brings an ad up through the fixture, moves simulated
 * time on, taps named controls or sends a back press, and compares the drawn card with the
 * network's state and recorded callbacks. A tap reaches the network at once, while the drawing
 * follows in the next frame, hence the zero-length steps between a tap and a look at the screen.
 */
using System.Globalization;
using System.Numerics;
using Squishbox.Engine.Ads;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Drawing;
using Squishbox.Engine.UI.Layout;
using Squishbox.Platform.Desktop.Ads.Views;
using static Squishbox.Platform.Desktop.Tests.Ads.Views.AdsOverlayFixture;

namespace Squishbox.Platform.Desktop.Tests.Ads.Views;

public class FullScreenAdViewTests
{
    /// <summary>
    /// The text on the close button belongs to an object of its own, named after the button.
    /// </summary>
    private const string CLOSE_LABEL = FullScreenAdView.CLOSE + "Label";

    [Fact]
    public void The_interstitial_close_takes_no_click_before_its_countdown_and_counts_down_on_it()
    {
        var ads = new AdsOverlayFixture();
        ads.ShowAd(AdFormat.Interstitial);
        Assert.Equal("5", ads.TextOf(CLOSE_LABEL));

        var seen = new List<string>();
        // Four one-second frames take the 5 s countdown to 4, 3, 2 and 1. Each tap is taken by the
        // UI yet must not close the ad, and the zero-length step gives a wrong close the chance to
        // show.
        for (var frame = 0; frame < 4; frame++)
        {
            ads.Headless.Step(1);
            seen.Add(ads.TextOf(CLOSE_LABEL));
            Assert.True(ads.Tap(FullScreenAdView.CLOSE));
            ads.Headless.Step(0);
        }

        Assert.Equal(["4", "3", "2", "1"], seen);
        Assert.NotNull(ads.Sdk.CurrentAd);
        Assert.Empty(ads.Calls);

        ads.Headless.Step(1);
        Assert.Equal(FullScreenAdView.CLOSE_GLYPH, ads.TextOf(CLOSE_LABEL));
        ads.Tap(FullScreenAdView.CLOSE);
        // The hidden callback has arrived before any further frame; only the card needs one more
        // step to go.
        Assert.Equal([$"inter hidden {INTER}"], ads.Calls);
        ads.Headless.Step(0);
        Assert.Empty(ads.Drawn("InterstitialAd"));
    }

    /// <summary>
    /// 14.9 and 15 sit on either side of the moment of reward, and 20 shows that waiting longer
    /// changes nothing.
    /// </summary>
    public static TheoryData<double, bool> RewardedCloses => new()
    {
        // seconds watched of 15, whether the reward came before the ad was hidden
        { 0.1, false },
        { 7.5, false },
        { 14.9, false },
        { 15, true },
        { 20, true },
    };

    [Theory]
    [MemberData(nameof(RewardedCloses))]
    public void A_rewarded_ad_can_be_closed_at_any_time_and_rewards_only_when_watched_to_the_end(double watched, bool rewarded)
    {
        var ads = new AdsOverlayFixture();
        ads.ShowAd(AdFormat.Rewarded);
        // Frames of 0.1 s let the watched time stop just short of the 15 s countdown.
        ads.Headless.StepFor(watched, 0.1);

        ads.Tap(FullScreenAdView.CLOSE);
        ads.Headless.Step(0);
        if (!rewarded)
        {
            // Early, the close asks first; the ad stays up until the answer.
            Assert.Empty(ads.Calls);
            Assert.NotEmpty(ads.Drawn(FullScreenAdView.CONFIRM));
            ads.Tap(FullScreenAdView.CONFIRM_CLOSE);
            ads.Headless.Step(0);
        }

        var hidden = $"rewarded hidden {REWARDED}";
        // The reward must come before the hidden callback, so the order of the list matters here.
        List<string> expected = rewarded ? [$"reward {REWARDED}", hidden] : [hidden];
        Assert.Equal(expected, ads.Calls);
        Assert.Null(ads.Sdk.CurrentAd);
        Assert.Empty(ads.Drawn("RewardedAd"));

        // The countdown of an ad closed early runs out unseen and grants nothing later.
        ads.Headless.StepFor(20, 0.5);
        Assert.Equal(expected, ads.Calls);
    }

    /// <summary>
    /// Both cases open the question at 10 s of 15. One answers it with keep watching, the other
    /// leaves it open until the reward removes it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_close_question_goes_away_on_keep_watching_or_when_the_reward_comes(bool keepWatching)
    {
        var ads = new AdsOverlayFixture();
        ads.ShowAd(AdFormat.Rewarded);
        ads.Headless.StepFor(10, 0.5);
        ads.Tap(FullScreenAdView.CLOSE);
        ads.Headless.Step(0);
        if (keepWatching)
        {
            ads.Tap(FullScreenAdView.CONFIRM_RESUME);
            ads.Headless.Step(0);
            Assert.Empty(ads.Drawn(FullScreenAdView.CONFIRM));
        }

        // Now 14.5 s are watched, so an unanswered question is still up; one more second passes 15
        // and earns the reward.
        ads.Headless.StepFor(4.5, 0.5);
        Assert.Equal(!keepWatching, ads.Drawn(FullScreenAdView.CONFIRM).Count > 0);
        ads.Headless.StepFor(1, 0.5);

        Assert.Empty(ads.Drawn(FullScreenAdView.CONFIRM));
        Assert.Equal([$"reward {REWARDED}"], ads.Calls);
        ads.Tap(FullScreenAdView.CLOSE);
        // With the reward earned, the close hides the ad at once and asks nothing.
        Assert.Equal([$"reward {REWARDED}", $"rewarded hidden {REWARDED}"], ads.Calls);
    }

    [Fact]
    public void The_rewarded_status_counts_down_then_says_the_reward_is_earned()
    {
        var ads = new AdsOverlayFixture();
        ads.ShowAd(AdFormat.Rewarded);
        var seen = new List<(string Status, float Progress)>();
        // The steps add up to 0, 5, 10, 14.5 and 15 seconds watched. At 14.5 the half second left
        // is rounded up to 1, and the bar stands at 14.5 / 15, about 0.97.
        foreach (var step in new[] { 0, 5, 5, 4.5, 0.5 })
        {
            ads.Headless.Step(step);
            var track = ads.Single("RewardTrack").Rect;
            // Dividing by the track's width gives progress as a share from 0 to 1, whatever the
            // window's scale.
            seen.Add((ads.TextOf(FullScreenAdView.STATUS), ads.Single("RewardProgress").Rect.Width / track.Width));
        }

        Assert.Equal(["Reward in 15…", "Reward in 10…", "Reward in 5…", "Reward in 1…", FullScreenAdView.REWARD_EARNED], seen.Select(s => s.Status));
        Assert.Equal([0f, 1 / 3f, 2 / 3f, 0.97f, 1f], seen.Select(s => s.Progress), (a, b) => Math.Abs(a - b) < 0.01f);
        Assert.Equal(FullScreenAdView.CLOSE_GLYPH, ads.TextOf(CLOSE_LABEL));
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, "inter clicked " + INTER)]
    [InlineData(AdFormat.Rewarded, "rewarded clicked " + REWARDED)]
    public void The_call_to_action_clicks_the_ad_and_leaves_it_up(AdFormat format, string expected)
    {
        var ads = new AdsOverlayFixture();
        ads.ShowAd(format);

        ads.Tap(FullScreenAdView.CALL_TO_ACTION);
        ads.Headless.Step(0);

        Assert.Equal([expected], ads.Calls);
        Assert.NotNull(ads.Sdk.CurrentAd);
        // The card's object is named after the format, such as InterstitialAd or RewardedAd.
        Assert.NotEmpty(ads.Drawn(format + "Ad"));
    }

    [Fact]
    public void The_view_follows_the_network_frame_by_frame()
    {
        var ads = new AdsOverlayFixture();
        // Covers every stage in turn: two frames with nothing loaded, 1.2 s around the 1 s load, 6
        // s around the 5 s countdown, and five frames after the close. A loaded ad that has not
        // been shown must draw no card.
        StepCheckingTheCard(ads, frames: 2);
        ads.OnMain(() => ads.Sdk.LoadInterstitial(INTER));
        StepCheckingTheCard(ads, frames: 12);
        ads.OnMain(() => ads.Sdk.ShowInterstitial(INTER));

        // The network answers a show in the next frame; the card is drawn in that same frame.
        ads.Headless.Step(0.25);
        Assert.NotNull(ads.Sdk.CurrentAd);
        Assert.NotEmpty(ads.Drawn("InterstitialAd"));
        StepCheckingTheCard(ads, frames: 60);
        Assert.True(ads.Sdk.CurrentAd!.CountdownDone);
        Assert.True(ads.Sdk.CloseAd());
        StepCheckingTheCard(ads, frames: 5);
        Assert.Empty(ads.Drawn("InterstitialAd"));
    }

    [Fact]
    public void While_an_ad_is_up_it_draws_over_the_game_and_takes_its_pointers()
    {
        var ads = new AdsOverlayFixture();
        // The game gets a high sort order and a button over its whole canvas, so a pointer that
        // the ad lets through would count as a click.
        var gameCanvas = ads.App.CreateObjectWith<Canvas>("Game");
        gameCanvas.SortOrder = 100;
        gameCanvas.SceneObject.AddComponent<RectTransform>();
        var play = RectTransform.CreateChild(gameCanvas.SceneObject, "Play");
        play.Stretch();
        play.SceneObject.AddComponent<Image>();
        var clicks = 0;
        play.SceneObject.AddComponent<Button>().AddOnClickListener(() => clicks++);
        var middle = Centre(new ScreenRect(0, 0, ads.Screen.Width, ads.Screen.Height));
        // The top left corner tests the area near the screen's edge, away from the middle of the
        // ad.
        var corner = new Vector2(5, ads.Screen.Height - 5);

        ads.ShowAd(AdFormat.Interstitial);
        var commands = ads.Draw().Commands.ToArray();
        // Compares the game's last command with the ad's first, so nothing of the game may be
        // painted between or over the ad's parts.
        var game = Array.FindLastIndex(commands, c => IsUnder(c, "Game"));
        var ad = Array.FindIndex(commands, c => IsUnder(c, "InterstitialAd"));
        Assert.InRange(game, 0, ad - 1);
        Assert.True(IsUnder(commands[^1], "InterstitialAd"));
        Assert.True(ads.Tap(middle));
        Assert.True(ads.Tap(corner));
        Assert.Equal(0, clicks);

        // Five seconds end the countdown so that the close works. The same corner tap then reaches
        // the game, which proves that the ad was what held it back.
        ads.Headless.StepFor(5);
        ads.Tap(FullScreenAdView.CLOSE);
        ads.Headless.Step(0);
        ads.Tap(corner);
        Assert.Equal(1, clicks);
    }

    // Frames of 0.1 s; after each, the card is drawn exactly while the network shows the ad, its close reading the network's countdown.
    private static void StepCheckingTheCard(AdsOverlayFixture ads, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            ads.Headless.Step(0.1);
            var ad = ads.Sdk.CurrentAd;
            var card = ads.Drawn("InterstitialAd");
            // Card and network must agree in both directions: no card without an ad, and no ad
            // without a card.
            Assert.Equal(ad is not null, card.Count > 0);
            if (ad is null)
                continue;
            var close = Assert.Single(card, c => c.Source?.Name == CLOSE_LABEL);
            // The expected text is worked out from the network's state in this same frame, so a
            // label one frame behind would fail.
            var expected = ad.CanClose ? FullScreenAdView.CLOSE_GLYPH : CountdownTexts.WholeSeconds(ad.SecondsLeft).ToString(CultureInfo.InvariantCulture);
            Assert.Equal(expected, close.Text);
        }
    }

    /// <summary>
    /// Works on a command already taken from a list, so that indexes within one list can be
    /// compared.
    /// </summary>
    private static bool IsUnder(UiDrawCommand command, string name)
    {
        for (var o = command.Source; o is not null; o = o.Parent)
        {
            if (o.Name == name)
                return true;
        }

        return false;
    }

    /// <summary>
    /// A back press is refused when nothing is up, which leaves it to the caller. During the ad it
    /// is taken even when it closes nothing: after 1 s the ad stays, after 6 s it is past its 5 s
    /// countdown and closes.
    /// </summary>
    [Fact]
    public void Back_during_an_interstitial_is_taken_by_it_and_closes_it_only_once_it_may_close()
    {
        var ads = new AdsOverlayFixture();
        Assert.False(ads.Overlay.HandleBack());
        ads.ShowAd(AdFormat.Interstitial);

        ads.Headless.Step(1);
        Assert.True(ads.Overlay.HandleBack());
        Assert.NotNull(ads.Sdk.CurrentAd);
        Assert.Empty(ads.Calls);

        ads.Headless.StepFor(5, 0.5);
        Assert.True(ads.Overlay.HandleBack());
        Assert.Equal([$"inter hidden {INTER}"], ads.Calls);
        Assert.Null(ads.Sdk.CurrentAd);
        Assert.False(ads.Overlay.HandleBack());
    }

    /// <summary>
    /// The first back opens the question and the second answers it with keep watching, so neither
    /// ends the ad.
    /// </summary>
    [Fact]
    public void Back_during_a_rewarded_ad_asks_first_and_back_on_the_question_keeps_watching()
    {
        var ads = new AdsOverlayFixture();
        ads.ShowAd(AdFormat.Rewarded);
        ads.Headless.Step(2);

        Assert.True(ads.Overlay.HandleBack());
        ads.Headless.Step(0);
        Assert.NotEmpty(ads.Drawn(FullScreenAdView.CONFIRM));
        Assert.True(ads.Overlay.HandleBack());
        ads.Headless.Step(0);
        Assert.Empty(ads.Drawn(FullScreenAdView.CONFIRM));
        Assert.NotNull(ads.Sdk.CurrentAd);
        Assert.Empty(ads.Calls);

        // The total is now 16 s of 15, so the reward is in and back closes the ad without asking.
        ads.Headless.StepFor(14, 0.5);
        Assert.True(ads.Overlay.HandleBack());
        Assert.Equal([$"reward {REWARDED}", $"rewarded hidden {REWARDED}"], ads.Calls);
    }

    [Fact]
    public void Back_while_the_debugger_shows_hides_it()
    {
        var ads = new AdsOverlayFixture();
        ads.Sdk.ShowMediationDebugger();
        // No frame is stepped here: back acts on the network's state and does not wait for the
        // panel to be drawn.
        Assert.True(ads.Overlay.HandleBack());
        Assert.False(ads.Sdk.IsDebuggerVisible);
        Assert.False(ads.Overlay.HandleBack());
    }
}
