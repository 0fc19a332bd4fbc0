/*
 * Drives the simulated ad network through loading, showing, clicking and closing ads, on a
 * headless host whose clock moves only when a test steps it. The constructor turns each network
 * event into a line in _calls, and the tests compare that list, so the order of events counts as
 * well as their content. Most tests first call Initialize and then LoadReady, which bring the
 * network to a known state and empty the list. Calls that start timed work go through OnMain, and
 * the steps that follow let that work finish.
 */
using Squishbox.Engine.Ads;
using Squishbox.Engine.Async;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Platform.Desktop.Ads;

namespace Squishbox.Platform.Desktop.Tests.Ads;

public class DesktopMaxSdkTests
{
    private const string INTER = "inter-unit";
    private const string REWARDED = "rewarded-unit";

    private readonly MemoryLog _log = new();
    private readonly HeadlessHost _headless;
    private readonly QueuedRandom _random = new();
    private readonly DesktopMaxSdk _sdk;
    private readonly List<string> _calls = [];

    public DesktopMaxSdkTests()
    {
        _headless = new HeadlessHost(_log);
        _headless.Step(0);
        // The four times all differ, so the moment at which something happens tells which of them
        // was applied.
        var options = new DesktopMaxSdkOptions
        {
            InitializeDelaySeconds = 1,
            LoadLatencySeconds = 2,
            InterstitialCountdownSeconds = 5,
            RewardedCountdownSeconds = 15,
            Reward = new AdReward("coins", 3),
        };
        _sdk = new DesktopMaxSdk(_log, _headless.Host.Time, _headless.Host.Timers, _random, options);
        // Subscribed before any test calls the network, so no event can be missed. There is no
        // handler for an interstitial being displayed, which is why the expected lists below hold
        // no such line.
        _sdk.SdkInitialized += () => _calls.Add("initialized");
        _sdk.InterstitialLoaded += id => _calls.Add($"inter loaded {id}");
        _sdk.InterstitialLoadFailed += (id, code) => _calls.Add($"inter load failed {id} {code}");
        _sdk.InterstitialDisplayFailed += (id, code) => _calls.Add($"inter display failed {id} {code}");
        _sdk.InterstitialClicked += id => _calls.Add($"inter clicked {id}");
        _sdk.InterstitialHidden += id => _calls.Add($"inter hidden {id}");
        _sdk.RewardedAdLoaded += id => _calls.Add($"rewarded loaded {id}");
        _sdk.RewardedAdLoadFailed += (id, code) => _calls.Add($"rewarded load failed {id} {code}");
        _sdk.RewardedAdDisplayFailed += (id, code) => _calls.Add($"rewarded display failed {id} {code}");
        _sdk.RewardedAdDisplayed += id => _calls.Add($"rewarded displayed {id}");
        _sdk.RewardedAdClicked += id => _calls.Add($"rewarded clicked {id}");
        _sdk.RewardedAdHidden += id => _calls.Add($"rewarded hidden {id}");
        _sdk.RewardedAdReceivedReward += (id, reward) => _calls.Add($"reward {id} {reward}");
    }

    [Fact]
    public void Initialisation_answers_after_its_delay_and_nothing_loads_before()
    {
        // The key contains the word "secret" so that the last check can search the log for it.
        _sdk.SetSdkKey("sdk-secret-1234");
        OnMain(() => _sdk.InitializeSdk());
        // Initialisation has been requested but not answered yet; that is still too early to load.
        Assert.Throws<InvalidOperationException>(() => _sdk.LoadInterstitial(INTER));

        // Stops one step short of the one-second delay, then takes that step, which pins the
        // answer to the delay itself.
        _headless.StepFor(0.9, 0.1);
        Assert.False(_sdk.IsInitialized);
        _headless.Step(0.1);

        Assert.True(_sdk.IsInitialized);
        Assert.Equal(["initialized"], _calls);
        Assert.DoesNotContain(_log.Entries, e => e.Message.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void By_default_initialisation_answers_at_once_so_it_holds_no_start_up()
    {
        var sdk = new DesktopMaxSdk(_log, _headless.Host.Time, _headless.Host.Timers, _random);
        var initialized = 0;
        sdk.SdkInitialized += () => initialized++;

        // No step follows: without options the event is raised inside this call.
        OnMain(sdk.InitializeSdk);

        Assert.True(sdk.IsInitialized);
        Assert.Equal(1, initialized);
        // Loading throws while the network isn't initialised, so getting through here is itself
        // the check.
        OnMain(() => sdk.LoadInterstitial(INTER));
    }

    /// <summary>
    /// A load fails with -1000 if the first draw is below the failure rate, and with 204 if the
    /// second isn't below the fill rate. With fill rate 0.5, a draw of 0.7 gives 204 and 0.2 gives
    /// an ad. The last row shows that the comparison is strict: a draw of 0 against a rate of 0
    /// still doesn't fill.
    /// </summary>
    [Theory]
    // Draws per load: the failure draw, then the fill draw.
    [InlineData(0.0, 1.0, 0.3, 0.3, "inter loaded inter-unit", AdUnitState.Ready)]
    [InlineData(0.5, 1.0, 0.3, 0.3, "inter load failed inter-unit -1000", AdUnitState.NotLoaded)]
    [InlineData(0.0, 0.5, 0.3, 0.7, "inter load failed inter-unit 204", AdUnitState.NotLoaded)]
    [InlineData(0.0, 0.5, 0.3, 0.2, "inter loaded inter-unit", AdUnitState.Ready)]
    [InlineData(1.0, 1.0, 0.99, 0.0, "inter load failed inter-unit -1000", AdUnitState.NotLoaded)]
    [InlineData(0.0, 0.0, 0.0, 0.0, "inter load failed inter-unit 204", AdUnitState.NotLoaded)]
    public void A_load_answers_after_its_latency_as_the_rates_draw(double failureRate, double fillRate,
        double failureDraw, double fillDraw, string expected, AdUnitState state)
    {
        Initialize();
        _sdk.Options.LoadFailureRate = failureRate;
        _sdk.Options.FillRate = fillRate;
        // Queued before the load because the draws are taken in this order.
        _random.Enqueue(failureDraw, fillDraw);

        OnMain(() => _sdk.LoadInterstitial(INTER));
        Assert.Equal(AdUnitState.Loading, _sdk.Units.Single().State);
        _headless.StepFor(1.9, 0.1);
        Assert.Empty(_calls);
        _headless.Step(0.1);

        Assert.Equal([expected], _calls);
        Assert.Equal(state, _sdk.Units.Single().State);
        Assert.Equal(state == AdUnitState.Ready, _sdk.IsInterstitialReady(INTER));
    }

    [Fact]
    public void A_load_while_one_is_in_flight_or_an_ad_is_ready_does_nothing()
    {
        Initialize();
        OnMain(() => _sdk.LoadInterstitial(INTER));
        // The first repeat comes while the load is in flight, the next one after the ad is ready.
        // The four seconds at the end are twice the latency, time enough for a wrongly started
        // load to answer.
        OnMain(() => _sdk.LoadInterstitial(INTER));
        _headless.StepFor(2, 0.1);
        OnMain(() => _sdk.LoadInterstitial(INTER));
        _headless.StepFor(4, 0.1);

        Assert.Equal(["inter loaded inter-unit"], _calls);
        Assert.Equal(1, _sdk.Units.Single().LoadsStarted);
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_its_countdown()
    {
        Initialize();
        LoadReady(INTER, AdFormat.Interstitial);

        OnMain(() => _sdk.ShowInterstitial(INTER));
        // This step puts the ad on screen and doesn't count towards its countdown: after three
        // more seconds exactly 2 of the 5 are left.
        _headless.Step(0.1);
        var ad = Assert.IsType<AdOnScreen>(_sdk.CurrentAd);
        Assert.Equal(AdFormat.Interstitial, ad.Format);
        Assert.Equal(AdUnitState.Showing, ad.Unit.State);
        Assert.False(_sdk.IsInterstitialReady(INTER));

        _headless.StepFor(3, 0.1);
        // Compared to three decimals because steps of 0.1 don't add up exactly in binary.
        Assert.Equal(2, ad.SecondsLeft, 3);
        // A refused close returns false and leaves the ad up, so the click that follows still has
        // an ad to hit.
        Assert.False(_sdk.CloseAd());
        Assert.True(_sdk.ClickAd());
        _headless.StepFor(2, 0.1);

        Assert.True(ad.CanClose);
        // No tolerance here: the remaining time has to end at exactly zero, not at a small rest or
        // below it.
        Assert.Equal(0, ad.SecondsLeft);
        Assert.True(_sdk.CloseAd());
        Assert.Null(_sdk.CurrentAd);
        // The ad object outlives its time on screen. Its unit is back at NotLoaded, so another
        // show needs another load.
        Assert.Equal(AdUnitState.NotLoaded, ad.Unit.State);
        Assert.Equal(["inter clicked inter-unit", "inter hidden inter-unit"], _calls);
    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_grants_its_reward_before_it_is_hidden()
    {
        Initialize();
        LoadReady(REWARDED, AdFormat.Rewarded);

        OnMain(() => _sdk.ShowRewardedAd(REWARDED));
        _headless.Step(0.1);
        Assert.Equal(["rewarded displayed rewarded-unit"], _calls);
        // Together with the display step the clock is now at 14.9 seconds, just before the
        // 15-second countdown can end.
        _headless.StepFor(14.8, 0.1);
        Assert.False(_sdk.CurrentAd!.RewardGranted);
        _headless.StepFor(0.2, 0.1);
        Assert.True(_sdk.CurrentAd!.RewardGranted);
        Assert.True(_sdk.CloseAd());

        // The reward must come before the hidden event, so that a listener acting on the close
        // already knows about it.
        Assert.Equal(["rewarded displayed rewarded-unit", "reward rewarded-unit 3 coins", "rewarded hidden rewarded-unit"], _calls);
    }

    [Fact]
    public void A_rewarded_ad_closed_early_is_hidden_without_its_reward_even_after_the_countdown_would_have_ended()
    {
        Initialize();
        LoadReady(REWARDED, AdFormat.Rewarded);
        OnMain(() => _sdk.ShowRewardedAd(REWARDED));
        _headless.StepFor(5, 0.1);

        // Unlike an interstitial, a rewarded ad can be closed while its countdown runs; closing
        // early only costs the reward.
        Assert.True(_sdk.CurrentAd!.CanClose);
        Assert.True(_sdk.CloseAd());
        // Runs well past the 15 seconds. A countdown that survived the close would grant its
        // reward in this stretch.
        _headless.StepFor(20, 0.5);

        Assert.Equal(["rewarded displayed rewarded-unit", "rewarded hidden rewarded-unit"], _calls);
    }

    [Fact]
    public void A_display_failure_uses_the_ad_up_and_a_refused_show_keeps_it()
    {
        Initialize();
        // Loaded first, so the interstitial is Units[0] in the checks at the end.
        LoadReady(INTER, AdFormat.Interstitial);
        LoadReady(REWARDED, AdFormat.Rewarded);

        OnMain(() => _sdk.ShowRewardedAd(REWARDED));
        _headless.Step(0.1);
        // The rewarded ad still fills the screen, so this show is refused, and the interstitial
        // stays ready for later.
        OnMain(() => _sdk.ShowInterstitial(INTER));
        _headless.Step(0.1);
        Assert.True(_sdk.IsInterstitialReady(INTER));

        Assert.True(_sdk.CloseAd());
        // With a rate of 1 the next show fails and uses up the ad. The show after that finds
        // nothing loaded, so the last error is AD_NOT_READY and no longer DISPLAY_FAILED.
        _sdk.Options.DisplayFailureRate = 1;
        OnMain(() => _sdk.ShowInterstitial(INTER));
        _headless.Step(0.1);
        OnMain(() => _sdk.ShowInterstitial(INTER));
        _headless.Step(0.1);

        Assert.Null(_sdk.CurrentAd);
        Assert.Equal(AdUnitState.NotLoaded, _sdk.Units[0].State);
        Assert.Equal(AdErrorCodes.AD_NOT_READY, _sdk.Units[0].LastErrorCode);
        Assert.Equal([
            "rewarded displayed rewarded-unit",
            $"inter display failed inter-unit {AdErrorCodes.AD_ALREADY_SHOWING}",
            "rewarded hidden rewarded-unit",
            $"inter display failed inter-unit {AdErrorCodes.DISPLAY_FAILED}",
            $"inter display failed inter-unit {AdErrorCodes.AD_NOT_READY}",
        ], _calls);
    }

    [Fact]
    public void The_banner_and_the_debugger_are_visibility_over_live_state()
    {
        Assert.Throws<InvalidOperationException>(() => _sdk.CreateBanner("banner", BannerPosition.BottomCenter));
        Initialize();
        // Showing a banner that was never created is refused even after initialisation.
        Assert.Throws<InvalidOperationException>(() => _sdk.ShowBanner("banner"));

        _sdk.CreateBanner("banner", BannerPosition.BottomCenter);
        _sdk.SetBannerBackgroundColor("banner", Color.White);
        // Fetched once and checked again after each call, which shows that the object follows the
        // banner's state and isn't a snapshot.
        var banner = _sdk.Banners.Single();
        Assert.False(banner.IsVisible);
        _sdk.ShowBanner("banner");
        _sdk.ShowBanner("banner");
        Assert.True(banner.IsVisible);
        _sdk.HideBanner("banner");
        Assert.Equal((BannerPosition.BottomCenter, Color.White, false), (banner.Position, banner.BackgroundColor, banner.IsVisible));

        LoadReady(INTER, AdFormat.Interstitial);
        OnMain(() => _sdk.LoadRewardedAd(REWARDED));
        _sdk.ShowMediationDebugger();
        Assert.True(_sdk.IsDebuggerVisible);
        // No step follows the rewarded load, so that unit is still Loading. Units appear in the
        // order of their first load.
        Assert.Equal([(INTER, AdFormat.Interstitial, AdUnitState.Ready), (REWARDED, AdFormat.Rewarded, AdUnitState.Loading)],
            _sdk.Units.Select(u => (u.Id, u.Format, u.State)));
        _sdk.HideMediationDebugger();
        Assert.False(_sdk.IsDebuggerVisible);
    }

    [Fact]
    public void A_unit_id_serves_one_format_and_rates_outside_zero_to_one_are_refused()
    {
        Initialize();
        OnMain(() => _sdk.LoadInterstitial(INTER));

        Assert.Throws<ArgumentException>(() => _sdk.LoadRewardedAd(INTER));
        // Asking about readiness in the wrong format gives false, whereas loading in the wrong
        // format throws.
        Assert.False(_sdk.IsRewardedAdReady(INTER));
        Assert.Throws<ArgumentOutOfRangeException>(() => _sdk.Options.FillRate = 1.5);
        // Comparisons with NaN are false, so a check written only as "below 0 or above 1" would
        // let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => _sdk.Options.LoadFailureRate = double.NaN);
    }

    [Fact]
    public void The_installer_binds_one_network_as_its_interface_and_itself_with_the_given_options()
    {
        var options = new DesktopMaxSdkOptions { FillRate = 0.25 };
        using var container = new DiContainer(_headless.Host, _log, new MemoryPreferenceStore(), new DesktopMaxSdkInstaller(options, _random));

        var network = container.Resolve<DesktopMaxSdk>();

        // If each binding made its own object, handlers attached through the interface would never
        // hear the ads driven through the class.
        Assert.Same(network, container.Resolve<IMaxSdk>());
        // The same instance, not a copy, so a rate changed on the given options later also reaches
        // the network.
        Assert.Same(options, network.Options);
    }

    /// <summary>
    /// Steps through the whole one-second delay of the fixture's options, then drops the
    /// "initialized" line so that tests see only their own events. Has to run before any load.
    /// </summary>
    private void Initialize()
    {
        _sdk.SetSdkKey("key");
        OnMain(() => _sdk.InitializeSdk());
        _headless.StepFor(1, 0.1);
        _calls.Clear();
    }

    /// <summary>
    /// Steps through the two-second load latency and then clears _calls. Since it moves the clock
    /// and wipes earlier events, it belongs before the first show: an ad on screen would lose two
    /// seconds of its countdown.
    /// </summary>
    private void LoadReady(string unitId, AdFormat format)
    {
        OnMain(() =>
        {
            if (format == AdFormat.Interstitial)
                _sdk.LoadInterstitial(unitId);
            else
                _sdk.LoadRewardedAd(unitId);
        });
        _headless.StepFor(2, 0.1);
        _calls.Clear();
    }

    /// <summary>
    /// The host's dispatcher is entered only while the action runs, and it is left again even if
    /// the action throws. Work that the action puts off until later runs in the steps that follow,
    /// not in here.
    /// </summary>
    private void OnMain(Action action)
    {
        using (MainThreadDispatcher.Enter(_headless.Host.Dispatcher))
            action();
    }
}
