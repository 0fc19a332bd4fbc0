/*
 * Checks when AdsService lets an ad through to the adapter and which signals it fires, using a
 * fake adapter, settable remote values and a clock moved by hand. Remote values must be set before
 * Start, because Bootstrap reads them. Start also fires the app-bootstrapped signal, from which
 * the first interstitial window is counted. InterAfter and InterAt then move the clock and attempt
 * a show, while the constructor's subscriptions write each signal to a list as a short string.
 */
using Services.Ads;
using Services.Ads.Signals;
using Services.Bootstrap.Signals;
using Squishbox.Engine.DI;
using Squishbox.Game.Tests.Fakes;
using Squishbox.Game.Tests.Services.Ads.Fakes;

namespace Squishbox.Game.Tests.Services.Ads;

public class AdsServiceTests
{
    private readonly FakeAdsAdapter _adapter = new();
    private readonly FakeRemoteConfig _remote = new();
    private readonly ManualGameTime _time = new();
    private readonly SignalBus _bus = new();
    private readonly List<string> _signals = [];
    private readonly AdsService _service;

    public AdsServiceTests()
    {
        // The bus is made by hand without the installers, so its signals are declared here before
        // anything subscribes to them or fires them.
        _bus.Declare<AppBootstrappedSignal>();
        _bus.Declare<InterstitialShownSignal>();
        _bus.Declare<RewardedShownSignal>();
        _bus.Declare<BannerShowSignal>();
        _bus.Declare<BannerHideSignal>();
        _bus.Subscribe<InterstitialShownSignal>(() => _signals.Add("inter"));
        _bus.Subscribe<RewardedShownSignal>(() => _signals.Add("rewarded"));
        _bus.Subscribe<BannerShowSignal>(() => _signals.Add("banner show"));
        _bus.Subscribe<BannerHideSignal>(() => _signals.Add("banner hide"));
        _service = new AdsService(_adapter, _remote, _bus, _time);
    }

    [Fact]
    public void With_the_defaults_interstitials_open_15_seconds_after_start_up_and_15_seconds_after_each_close()
    {
        Start();

        // The attempts fall at 10, 15, 29 and 30 s after start-up. Those at 10 and 29 are refused
        // by the service itself and never reach the adapter, hence a count of two at the end.
        Assert.False(InterAfter(10));
        Assert.Equal(0, _adapter.Count("TryShowInterstitial"));
        Assert.True(InterAfter(5));
        Assert.Equal(["inter"], _signals);
        Assert.False(InterAfter(14));
        Assert.True(InterAfter(1));
        Assert.Equal(2, _adapter.Count("TryShowInterstitial"));
    }

    /// <summary>
    /// The first row is refused at 59.9 s, shown at 60, refused at 79.9 and shown at 80. The last
    /// row has an interval longer than the first time-out and still opens at 5 s, so the interval
    /// plays no part in the first window.
    /// </summary>
    [Theory]
    [InlineData(60, 20, 59.9, 60, 19.9, 20)]
    [InlineData(15, 15, 14.9, 15, 14.9, 15)]
    [InlineData(5, 30, 4.9, 5, 29.9, 30)]
    public void The_first_window_opens_after_the_first_time_out_whatever_the_interval(long first, long interval,
        double refusedFirst, double shownFirst, double refusedNext, double shownNext)
    {
        _remote.Values["interTimeoutFirstInSeconds"] = first;
        _remote.Values["interTimeoutInSeconds"] = interval;
        Start();

        Assert.False(InterAt(refusedFirst));
        Assert.True(InterAt(shownFirst));
        // This is a clock reading, while InterAt takes seconds since start-up, so Started is
        // subtracted below.
        var closed = _time.RealTime;
        Assert.False(InterAt(closed - Started + refusedNext));
        Assert.True(InterAt(closed - Started + shownNext));
    }

    [Theory]
    [InlineData(true, 29.9, false)]
    [InlineData(true, 30, true)]
    [InlineData(false, 0, true)]
    public void Only_a_rewarded_ad_that_granted_its_reward_holds_interstitials_back_for_30_seconds(bool rewarded,
        double after, bool shown)
    {
        Start();
        // By 100 s the start-up window is long open, so only the rewarded ad can hold an
        // interstitial back. The hold is 30 s, twice the default interval; without a reward the
        // interstitial shows with no wait at all.
        _time.Advance(100);
        _adapter.RewardedResult = rewarded;

        Assert.Equal(rewarded, Completed(_service.TryShowRewarded()));
        Assert.Equal(rewarded ? ["rewarded"] : [], _signals);
        Assert.Equal(shown, InterAfter(after));
    }

    [Fact]
    public void Refused_and_failed_attempts_do_not_restart_the_interval()
    {
        Start();
        // Shown at 15 s, refused by the interval at 25, then failed by the adapter at 30. The last
        // attempt is also at 30 and succeeds, which it could not if the refusal or the failure had
        // restarted the 15 s.
        Assert.True(InterAfter(15));
        Assert.False(InterAfter(10));
        _adapter.InterstitialResult = false;
        Assert.False(InterAfter(5));
        Assert.Equal(["inter"], _signals);

        _adapter.InterstitialResult = true;
        Assert.True(InterAfter(0));
    }

    [Fact]
    public void The_interval_runs_from_the_close_of_the_ad_not_from_the_request()
    {
        Start();
        _adapter.HoldShows = true;
        _time.Advance(15);
        // Requested at 15 s and closed at 25, so the next window opens at 40. Counted from the
        // request it would open at 30, and the refusal at 39.9 would not hold.
        var showing = _service.TryShowInterstitial();
        _time.Advance(10);
        Assert.Empty(_signals);
        _adapter.Pending!.SetResult(true);
        Assert.True(Completed(showing));
        Assert.Equal(["inter"], _signals);

        _adapter.HoldShows = false;
        Assert.False(InterAfter(14.9));
        Assert.True(InterAfter(0.1));
    }

    [Fact]
    public void No_ads_hides_the_banner_and_refuses_interstitials_and_banners_but_not_rewarded_ads()
    {
        Start();
        _time.Advance(100);
        _service.ShowBanner();
        _signals.Clear();
        // Start-up and the first banner are cleared from both lists, so what follows shows just
        // the effect of switching ads off. The lists stay unchanged after the refused calls, which
        // proves those calls stop in the service.
        _adapter.Calls.Clear();

        _service.SetAdsEnabled(false);
        Assert.False(_service.IsAdsEnabled);
        Assert.Equal(["HideBanner"], _adapter.Calls);
        Assert.Equal(["banner hide"], _signals);

        _service.ShowBanner();
        Assert.False(Completed(_service.TryShowInterstitial()));
        Assert.Equal(["HideBanner"], _adapter.Calls);
        Assert.Equal(["banner hide"], _signals);

        Assert.True(Completed(_service.TryShowRewarded()));
        Assert.Equal(["HideBanner", "TryShowRewarded"], _adapter.Calls);
    }

    [Fact]
    public void With_the_banner_switched_off_remotely_show_does_nothing_and_hide_still_reaches_the_network()
    {
        _remote.Values["bannerEnabled"] = false;
        Start();

        _service.ShowBanner();
        // Hiding is not tied to the remote switch: the call is passed on and its signal fires even
        // though no banner was shown.
        _service.HideBanner();

        Assert.Equal(["Initialize", "HideBanner"], _adapter.Calls);
        Assert.Equal(["banner hide"], _signals);
    }

    [Fact]
    public void The_banner_shows_and_hides_through_the_network_with_a_signal_each_time()
    {
        Start();

        _service.ShowBanner();
        _service.ShowBanner();
        _service.HideBanner();
        _service.HideBanner();

        Assert.Equal(["Initialize", "ShowBanner", "ShowBanner", "HideBanner", "HideBanner"], _adapter.Calls);
        Assert.Equal(["banner show", "banner show", "banner hide", "banner hide"], _signals);
    }

    [Fact]
    public void Bootstrap_reads_the_remote_values_and_waits_for_the_network()
    {
        _remote.Values["interTimeoutFirstInSeconds"] = 40L;
        var bootstrap = _service.Bootstrap();
        // Changed after Bootstrap was called but while the network is still pending. The window
        // still opens at 40 s, so the value is read at the start of the call and not when
        // initialisation ends.
        _remote.Values["interTimeoutFirstInSeconds"] = 1L;
        Assert.False(bootstrap.IsCompleted);

        _adapter.Initialization.SetResult();
        Assert.True(bootstrap.IsCompletedSuccessfully);
        _bus.Fire(new AppBootstrappedSignal());
        Assert.False(InterAfter(39.9));
        Assert.True(InterAfter(0.1));
    }

    [Fact]
    public void A_time_out_beyond_32_bits_saturates_instead_of_wrapping()
    {
        // 2^32 cut to 32 bits would be 0 and let the next interstitial through at once. Saturated,
        // it still refuses after a million seconds, while the first window keeps its default of 15
        // s.
        _remote.Values["interTimeoutInSeconds"] = 1L << 32;
        Start();

        Assert.True(InterAfter(15));
        Assert.False(InterAfter(1_000_000));
    }

    [Fact]
    public void Availability_and_the_debug_menu_pass_through_to_the_network()
    {
        _adapter.InterstitialResult = false;
        Assert.False(_service.IsInterstitialAvailable);
        Assert.True(_service.IsRewardedAvailable);
        // Only the menu appears in the calls, since the fake does not record availability checks.
        // None of this needs Start.
        _service.ShowDebugMenu();
        Assert.Equal(["ShowDebugMenu"], _adapter.Calls);
    }

    /// <summary>
    /// The clock reading at the moment Start fired the signal; InterAt measures from it.
    /// </summary>
    private double Started { get; set; }

    private static bool Completed(Task<bool> task) => Outcome.Of(task);

    private void Start()
    {
        // Completing the network first lets Bootstrap finish within the call. SetResult throws the
        // second time, so a test can call Start once only and must not complete Initialization
        // itself as well.
        _adapter.Initialization.SetResult();
        Assert.True(_service.Bootstrap().IsCompletedSuccessfully);
        _bus.Fire(new AppBootstrappedSignal());
        Started = _time.RealTime;
    }

    /// <summary>
    /// The clock moves even when the show is refused, so successive calls add up; zero seconds
    /// tries again at the same moment.
    /// </summary>
    private bool InterAfter(double seconds)
    {
        _time.Advance(seconds);
        return Completed(_service.TryShowInterstitial());
    }

    // Seconds since the app-bootstrapped signal.
    private bool InterAt(double secondsSinceStart) => InterAfter(Started + secondsSinceStart - _time.RealTime);
}
