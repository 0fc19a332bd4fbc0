/*
 * Checks ApplovinAdsAdapter against a recording SDK whose callbacks the tests raise by hand, which
 * fixes the order of every network event. The tests compare three records: the SDK calls, the
 * analytics actions and the information log lines. Most begin with Initialize, which completes
 * start-up and then empties those records, so the assertions cover only what comes later. Requests
 * that return a task and raised callbacks run inside OnMain, and stepping the headless host drives
 * the retry timers.
 */
using Configs.Ads;
using Services.Ads.Adapters;
using Squishbox.Engine.Ads;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Game.Tests.Services.Ads.Fakes;

namespace Squishbox.Game.Tests.Services.Ads;

public class ApplovinAdsAdapterTests
{
    /// <summary>
    /// These match the strings the recording SDK writes for a load, with the android unit ids that
    /// the adapter is expected to pick here.
    /// </summary>
    private const string LOAD_INTER = "LoadInterstitial android-inter";
    private const string LOAD_REWARDED = "LoadRewardedAd android-rewarded";

    private readonly MemoryLog _log = new();
    private readonly HeadlessHost _headless;
    private readonly RecordingMaxSdk _sdk = new();
    private readonly RecordingAnalytics _analytics = new();
    private readonly ApplovinAdsAdapter _adapter;
    /// <summary>
    /// The number of log entries to skip in Info; it stays 0 until Initialize sets it.
    /// </summary>
    private int _logMark;

    public ApplovinAdsAdapterTests()
    {
        _headless = new HeadlessHost(_log);
        _headless.Step(0);
        // Each platform's ids differ, so a unit taken from the wrong set would show in the
        // recorded calls.
        var config = new AdsConfig("sdk-key",
            new AdsUnitsIds("android-rewarded", "android-inter", "android-banner"),
            new AdsUnitsIds("ios-rewarded", "ios-inter", "ios-banner"));
        _adapter = new ApplovinAdsAdapter(config, _analytics, _sdk, _headless.Host.Timers, _log);
    }

    [Fact]
    public void Initialisation_completes_when_the_network_reports_ready_and_then_preloads_both_formats_and_creates_the_banner()
    {
        var task = OnMain(() => _adapter.Initialize());
        Assert.Equal(["SetSdkKey sdk-key", "InitializeSdk"], _sdk.Calls);
        // Ten seconds pass without a ready callback and the task must stay pending: time alone
        // does not complete it.
        _headless.StepFor(10, 0.5);
        Assert.False(task.IsCompleted);

        // The preloads, the banner and the completion of the task all happen inside this callback,
        // with no frame stepped afterwards.
        OnMain(_sdk.RaiseInitialized);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(["SetSdkKey sdk-key", "InitializeSdk", LOAD_INTER, LOAD_REWARDED,
            "CreateBanner android-banner BottomCenter", $"SetBannerBackgroundColor android-banner {Color.White}"], _sdk.Calls);
        Assert.Equal(["inter_load_start", "rewarded_load_start"], _analytics.Actions("applovin"));
        Assert.Equal(["ApplovinAdsAdapter: initializing start", "ApplovinAdsAdapter: inter loading start",
            "ApplovinAdsAdapter: rewarded loading start", "ApplovinAdsAdapter: initializing completed"], Info());
        // The whole log is searched, at every level, because the SDK key must not be written to
        // it.
        Assert.DoesNotContain(_log.Entries, e => e.Message.Contains("sdk-key", StringComparison.Ordinal));
    }

    [Fact]
    public void Failed_interstitial_loads_retry_after_1_4_and_9_seconds_and_a_success_resets_the_pause()
    {
        Initialize();
        // The nth failure in a row waits n squared seconds. Each round checks that nothing loads
        // up to 0.1 s before the pause ends and that exactly one load starts when it does.
        foreach (var pause in new[] { 1.0, 4.0, 9.0 })
        {
            OnMain(() => _sdk.RaiseInterstitialLoadFailed(AdErrorCodes.NO_FILL));
            Assert.DoesNotContain(LOAD_INTER, _sdk.Calls);
            _headless.StepFor(pause - 0.1, 0.1);
            Assert.DoesNotContain(LOAD_INTER, _sdk.Calls);
            _headless.Step(0.1);
            Assert.Equal([LOAD_INTER], _sdk.Calls);
            _sdk.Calls.Clear();
        }

        OnMain(_sdk.RaiseInterstitialLoaded);
        // A failed display asks for the next ad at once, without a timer step, and does not report
        // inter_load_fail.
        OnMain(() => _sdk.RaiseInterstitialDisplayFailed(AdErrorCodes.DISPLAY_FAILED));

        Assert.Equal([LOAD_INTER], _sdk.Calls);
        Assert.Equal(["inter_load_fail", "inter_load_start", "inter_load_fail", "inter_load_start", "inter_load_fail",
            "inter_load_start", "inter_load_success", "inter_load_start"], _analytics.Actions("applovin"));
        Assert.Contains("ApplovinAdsAdapter: inter loading failed with code 204", Info());
        Assert.Contains("ApplovinAdsAdapter: inter failed to display with code -23", Info());
    }

    /// <summary>
    /// The cap starts to matter at the eighth failure: 7 squared is 49, but 8 squared is 64 and 12
    /// squared is 144, and both become 60.
    /// </summary>
    [Theory]
    [InlineData(4, 16)]
    [InlineData(7, 49)]
    [InlineData(8, 60)]
    [InlineData(12, 60)]
    public void The_rewarded_retry_pause_is_the_square_of_the_failures_up_to_a_minute(int failures, double pause)
    {
        Initialize();
        // Runs through all the failures but the last, waiting for each retry to start. For 4
        // failures that passes the pauses of 1, 4 and 9 s, leaving the 16 s one to be measured
        // below.
        for (var i = 1; i < failures; i++)
        {
            OnMain(() => _sdk.RaiseRewardedLoadFailed(AdErrorCodes.NETWORK_ERROR));
            _headless.StepUntil(() => _sdk.Calls.Contains(LOAD_REWARDED), 1000, 0.1);
            _sdk.Calls.Clear();
        }

        OnMain(() => _sdk.RaiseRewardedLoadFailed(AdErrorCodes.NETWORK_ERROR));
        _headless.StepFor(pause - 0.1, 0.1);
        Assert.Empty(_sdk.Calls);
        _headless.Step(0.1);
        Assert.Equal([LOAD_REWARDED], _sdk.Calls);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_rewarded_ad_gives_true_only_when_the_reward_came_before_the_close_and_always_reloads(bool rewarded, bool expected)
    {
        Initialize();
        _sdk.RewardedReady = true;

        var task = OnMain(() => _adapter.TryShowRewarded());
        Assert.Equal(["ShowRewardedAd android-rewarded"], _sdk.Calls);
        OnMain(_sdk.RaiseRewardedDisplayed);
        OnMain(_sdk.RaiseRewardedClicked);
        if (rewarded)
            OnMain(() => _sdk.RaiseReward(new AdReward("coins", 2)));
        // The reward alone does not finish the show; the result is given when the ad is hidden.
        Assert.False(task.IsCompleted);
        OnMain(_sdk.RaiseRewardedHidden);

        Assert.True(task.IsCompleted);
        Assert.Equal(expected, Outcome.Of(task));
        Assert.Equal(["ShowRewardedAd android-rewarded", LOAD_REWARDED], _sdk.Calls);
        Assert.Equal(["rewarded_show", "rewarded_shown", "rewarded_clicked", "rewarded_closed", "rewarded_load_start"],
            _analytics.Actions("applovin"));
        Assert.Equal(rewarded, Info().Contains("ApplovinAdsAdapter: reward received 2 coins"));

        // The reward belongs to the ad it came with, not to the next one.
        var next = OnMain(() => _adapter.TryShowRewarded());
        // Closed without a reward of its own, so a reward remembered from the first ad would
        // wrongly turn this result to true.
        OnMain(_sdk.RaiseRewardedHidden);
        Assert.False(Outcome.Of(next));
    }

    [Fact]
    public void A_rewarded_ad_that_fails_to_display_gives_false_and_reports_no_close()
    {
        Initialize();
        _sdk.RewardedReady = true;

        var task = OnMain(() => _adapter.TryShowRewarded());
        // A failed display ends the show and starts the next load, as a close does, but
        // rewarded_closed is left out of the events.
        OnMain(() => _sdk.RaiseRewardedDisplayFailed(AdErrorCodes.DISPLAY_FAILED));

        Assert.False(Outcome.Of(task));
        Assert.Equal(["rewarded_show", "rewarded_load_start"], _analytics.Actions("applovin"));
        Assert.Equal(["ShowRewardedAd android-rewarded", LOAD_REWARDED], _sdk.Calls);
    }

    [Fact]
    public void An_interstitial_gives_true_when_closed_and_reports_its_click_and_close()
    {
        Initialize();
        _sdk.InterstitialReady = true;

        var task = OnMain(() => _adapter.TryShowInterstitial());
        // No displayed callback is raised here. The adapter sends inter_shown when the ad is
        // hidden, which is why it follows inter_clicked in the list below.
        OnMain(_sdk.RaiseInterstitialClicked);
        Assert.False(task.IsCompleted);
        OnMain(_sdk.RaiseInterstitialHidden);

        Assert.True(Outcome.Of(task));
        Assert.Equal(["inter_show", "inter_clicked", "inter_shown", "inter_load_start"], _analytics.Actions("applovin"));
        Assert.Equal(["ShowInterstitial android-inter", LOAD_INTER], _sdk.Calls);
        Assert.Equal(["ApplovinAdsAdapter: inter clicked", "ApplovinAdsAdapter: inter dismissed", "ApplovinAdsAdapter: inter loading start"],
            Info());
    }

    [Fact]
    public void With_nothing_ready_a_show_gives_false_at_once_with_no_show_event_and_no_load()
    {
        Initialize();

        var inter = OnMain(() => _adapter.TryShowInterstitial());
        var rewarded = OnMain(() => _adapter.TryShowRewarded());

        Assert.False(Outcome.Of(inter));
        Assert.False(Outcome.Of(rewarded));
        Assert.Empty(_analytics.Events);
        Assert.Empty(_sdk.Calls);
        Assert.False(_adapter.IsInterstitialAvailable());
        Assert.False(_adapter.IsRewardedAvailable());
    }

    [Fact]
    public void A_show_refused_for_want_of_an_ad_does_not_block_the_shows_after_it()
    {
        Initialize();
        // Both shows are refused because no ad is ready. They must leave no pending show behind,
        // or the later requests would be turned away as if an ad were still on screen.
        OnMain(() => _adapter.TryShowInterstitial());
        OnMain(() => _adapter.TryShowRewarded());
        _sdk.InterstitialReady = true;
        _sdk.RewardedReady = true;

        var inter = OnMain(() => _adapter.TryShowInterstitial());
        var rewarded = OnMain(() => _adapter.TryShowRewarded());
        // Both formats are open at the same time here, and each callback completes only the task
        // of its own format.
        OnMain(_sdk.RaiseInterstitialHidden);
        OnMain(() => _sdk.RaiseReward(new AdReward("coins", 1)));
        OnMain(_sdk.RaiseRewardedHidden);

        Assert.True(Outcome.Of(inter));
        Assert.True(Outcome.Of(rewarded));
        // Only the first two actions are compared, which leaves out the close and reload events
        // that follow.
        Assert.Equal(["inter_show", "rewarded_show"], _analytics.Actions("applovin").Take(2));
    }

    [Fact]
    public void A_second_show_while_one_is_on_screen_is_refused_and_the_first_still_completes()
    {
        Initialize();
        _sdk.InterstitialReady = true;

        var first = OnMain(() => _adapter.TryShowInterstitial());
        // Readiness is withdrawn once the first ad is up, so the second request is refused. It
        // must not replace the first one's pending task, which the hidden callback still has to
        // complete.
        _sdk.InterstitialReady = false;
        var second = OnMain(() => _adapter.TryShowInterstitial());
        OnMain(_sdk.RaiseInterstitialHidden);

        Assert.False(Outcome.Of(second));
        Assert.True(Outcome.Of(first));
        Assert.Equal(["ShowInterstitial android-inter", LOAD_INTER], _sdk.Calls);
    }

    [Fact]
    public void Every_banner_show_reports_its_event_and_the_banner_calls_reach_the_network()
    {
        Initialize();

        _adapter.ShowBanner();
        _adapter.ShowBanner();
        _adapter.HideBanner();
        _adapter.ShowDebugMenu();
        // Set after start-up and read below, so the adapter has to ask the SDK for consent at the
        // time of the call.
        _sdk.UserConsent = true;

        Assert.Equal([("banner", "complete"), ("banner", "complete")], _analytics.Events);
        Assert.All(_analytics.Parameters, Assert.Null); // the real network's events carry none
        Assert.Equal(["ShowBanner android-banner", "ShowBanner android-banner", "HideBanner android-banner", "ShowMediationDebugger"],
            _sdk.Calls);
        Assert.True(_adapter.HasUserConsent());
    }

    /// <summary>
    /// On return both preloads have been requested but not answered, so a test raises their results
    /// itself. The log mark is taken last, which keeps the start-up lines out of Info.
    /// </summary>
    private void Initialize()
    {
        OnMain(() => _adapter.Initialize());
        OnMain(_sdk.RaiseInitialized);
        _sdk.Calls.Clear();
        _analytics.Clear();
        _logMark = _log.Entries.Count;
    }

    // Information lines since initialisation (or since the start, before it).
    private List<string> Info() =>
        _log.Entries.Skip(_logMark).Where(e => e.Level == LogLevel.Info).Select(e => e.Message).ToList();

    /// <summary>
    /// The scope covers only the call itself, and a returned task may still be pending when it
    /// ends. Lambdas that return a task bind to this overload, so the task is not lost; void
    /// callbacks bind to the one below.
    /// </summary>
    private T OnMain<T>(Func<T> action)
    {
        using (MainThreadDispatcher.Enter(_headless.Host.Dispatcher))
            return action();
    }

    private void OnMain(Action action)
    {
        using (MainThreadDispatcher.Enter(_headless.Host.Dispatcher))
            action();
    }
}
