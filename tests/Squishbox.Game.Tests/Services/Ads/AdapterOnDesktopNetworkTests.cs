/*
 * Runs the real ApplovinAdsAdapter on top of the simulated desktop ad network, so that loads,
 * countdowns and closes follow the network's own timing. The adapter and the network share one
 * headless host's timers and one log, and time moves only when a test steps that host. Requests
 * and closes go through OnMain, which enters the host's dispatcher for the call. The returned task
 * is then left pending while frames are stepped, and its outcome is read after the ad closes.
 */
using Configs.Ads;
using Services.Ads.Adapters;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Runtime;
using Squishbox.Game.Tests.Services.Ads.Fakes;
using Squishbox.Platform.Desktop.Ads;

namespace Squishbox.Game.Tests.Services.Ads;

/// <summary>The adapter against the desktop network itself, so the two agree on the callback order.</summary>
public class AdapterOnDesktopNetworkTests
{
    private readonly MemoryLog _log = new();
    private readonly HeadlessHost _headless;
    private readonly DesktopMaxSdk _network;
    private readonly RecordingAnalytics _analytics = new();
    private readonly ApplovinAdsAdapter _adapter;

    public AdapterOnDesktopNetworkTests()
    {
        _headless = new HeadlessHost(_log);
        _headless.Step(0);
        // The fixed seed makes the random draws repeatable. The delays below are the numbers the
        // tests step past: 0.5 s to initialise, 1 s to load, and countdowns of 3 s and 10 s.
        _network = new DesktopMaxSdk(_log, _headless.Host.Time, _headless.Host.Timers, new Random(7), new DesktopMaxSdkOptions
        {
            InitializeDelaySeconds = 0.5,
            LoadLatencySeconds = 1,
            InterstitialCountdownSeconds = 3,
            RewardedCountdownSeconds = 10,
        });
        var units = new AdsUnitsIds("rewarded", "inter", "banner");
        _adapter = new ApplovinAdsAdapter(new AdsConfig("key", units, units), _analytics, _network, _headless.Host.Timers, _log);
    }

    [Fact]
    public void Shown_ads_complete_as_the_player_closes_them_and_are_loaded_again()
    {
        var init = OnMain(_adapter.Initialize);
        _headless.StepUntil(() => init.IsCompleted, 100, 0.1);
        // The preloads start when initialisation ends and take 1 s each, so one more second makes
        // both formats ready.
        _headless.StepFor(1, 0.1);
        Assert.True(_adapter.IsInterstitialAvailable());
        Assert.True(_adapter.IsRewardedAvailable());

        var inter = OnMain(_adapter.TryShowInterstitial);
        _headless.StepFor(1, 0.1);
        // Only 1 s of the 3 s countdown has gone, so the network refuses the close and the show
        // stays pending.
        Assert.False(OnMain(_network.CloseAd));
        // The ad appears a frame after the request, and its countdown starts then.
        _headless.StepFor(2.1, 0.1);
        Assert.True(OnMain(_network.CloseAd));
        Assert.True(Outcome.Of(inter));

        // A rewarded ad, unlike the interstitial, can be closed early: after 4 s of 10 the close
        // is accepted, but no reward came, so the show gives false.
        var early = OnMain(_adapter.TryShowRewarded);
        _headless.StepFor(4, 0.1);
        Assert.True(OnMain(_network.CloseAd));
        Assert.False(Outcome.Of(early));

        // The close started a new load, and 1.5 s is longer than its 1 s latency.
        _headless.StepFor(1.5, 0.1);
        Assert.True(_adapter.IsRewardedAvailable());
        var watched = OnMain(_adapter.TryShowRewarded);
        _headless.StepFor(10.1, 0.1);
        Assert.True(OnMain(_network.CloseAd));
        Assert.True(Outcome.Of(watched));
        // Three rewarded loads are the preload, one after the early close and one after the
        // watched ad. The interstitial has its preload and one reload.
        Assert.Equal(3, _network.Units.Single(u => u.Id == "rewarded").LoadsStarted);
        Assert.Equal(2, _network.Units.Single(u => u.Id == "inter").LoadsStarted);
        Assert.Empty(_log.Messages(LogLevel.Error));

        // Every event says that these were the desktop's house ads, never paid ones.
        _adapter.ShowBanner();
        Assert.Contains(("applovin", "rewarded_closed"), _analytics.Events);
        Assert.Contains(("banner", "complete"), _analytics.Events);
        Assert.All(_analytics.Parameters, p => Assert.Equal(["ad_network"], p!.Keys));
        Assert.All(_analytics.Parameters, p => Assert.Equal(DesktopMaxSdk.HOUSE_NETWORK, p!["ad_network"]));
    }

    [Fact]
    public void With_no_fill_the_network_sees_loads_after_growing_pauses()
    {
        // Set before Initialize, so that the very first preload already fails.
        _network.Options.FillRate = 0;
        var init = OnMain(_adapter.Initialize);
        _headless.StepUntil(() => init.IsCompleted, 100, 0.1);

        // Loads answer after 1 s, then wait 1, 4 and 9 s: starts at 0, 2, 7 and 17 s.
        var starts = new List<double>();
        var unit = _network.Units.Single(u => u.Id == "inter");
        var seen = 0;
        // The count is read before each step, so the preload is seen at t = 0. Rounding removes
        // the drift of adding 0.1 over and over, and the loop ends well before the next start,
        // which would be at 34 s.
        for (var t = 0.0; t < 18; t += 0.1)
        {
            if (unit.LoadsStarted > seen)
            {
                seen = unit.LoadsStarted;
                starts.Add(Math.Round(t, 1));
            }

            _headless.Step(0.1);
        }

        Assert.Equal([0, 2, 7, 17], starts);
        Assert.Equal(0, _analytics.Actions("applovin").Count(a => a == "inter_load_success"));
    }

    private T OnMain<T>(Func<T> action)
    {
        using (MainThreadDispatcher.Enter(_headless.Host.Dispatcher))
            return action();
    }
}
