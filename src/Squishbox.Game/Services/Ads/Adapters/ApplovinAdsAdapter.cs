/*
 * Drives the ad SDK through its events and offers shows as awaitable tasks. Initialize starts the
 * SDK; its initialized event attaches the ad handlers, requests the first interstitial and
 * rewarded ad, creates the banner and only then completes the returned task. Each full-screen
 * format then runs its own cycle: load, show, hidden or failed callback, load again. A show and
 * the callback that ends it meet in a shared completion field, one per format, and the load
 * callbacks keep the failure count that sets the next retry pause.
 */
using Configs.Ads;
using Services.Analytics;
using Squishbox.Engine.Ads;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Rendering;

namespace Services.Ads.Adapters;

/// <summary>
/// Keeps one interstitial and one rewarded ad preloaded, reloading after every use and retrying
/// failed loads after min(n², 60) seconds of game time for n consecutive failures; turns the
/// network's callbacks into one result per show; runs the banner at the bottom centre; reports
/// each step of the ad life cycle to analytics. A stand-in network's events say which network
/// it is (parameter "ad_network"), so its house ads are never counted as paid ones.
/// </summary>
public sealed class ApplovinAdsAdapter : IAdsAdapter
{
    private const string CATEGORY = "applovin";
    private const string kAdNetwork = "ad_network";
    private const int MAX_RETRY_PAUSE_SECONDS = 60;

    private readonly AdsConfig _config;
    private readonly IAnalyticsService _analyticsService;
    private readonly IMaxSdk _sdk;
    private readonly ITimers _timers;
    private readonly ILog _log;
    private AdsUnitsIds? _adsUnit;
    /// <summary>
    /// Pending from the show request until the ad is hidden or fails to display; that pending state
    /// is what refuses a second show.
    /// </summary>
    private TaskCompletionSource<bool>? _interCompletion;
    private TaskCompletionSource<bool>? _rewardCompletion;
    /// <summary>
    /// Carries the reward from its own callback to the hidden callback, which reports and clears
    /// it.
    /// </summary>
    private bool _isRewarded;
    private int _interLoadErrorsCount;
    private int _rewardedLoadErrorsCount;
    /// <summary>
    /// Doubles as the sign that initialization has begun, so repeated calls share one task and the
    /// SDK is started once.
    /// </summary>
    private TaskCompletionSource? _initCompletion;
    private bool _isBannerCreated;

    public ApplovinAdsAdapter(AdsConfig config, IAnalyticsService analyticsService, IMaxSdk sdk, ITimers timers, ILog log)
    {
        _config = config;
        _analyticsService = analyticsService;
        _sdk = sdk;
        _timers = timers;
        _log = log;
    }

    public Task Initialize()
    {
        if (_initCompletion is not null)
            return _initCompletion.Task;
        // Set before the SDK starts, since the initialized handler reads the unit ids without a
        // null check.
        _adsUnit = _config.AndroidUnitsIds;
        _log.Info("ApplovinAdsAdapter: initializing start");
        _initCompletion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Subscribed before InitializeSdk, so an event raised during that call is not missed.
        _sdk.SdkInitialized += HandleSdkInitialized;
        _sdk.SetSdkKey(_config.MAXSdkKey);
        _sdk.InitializeSdk();
        return _initCompletion.Task;
    }

    /// <summary>
    /// False until Initialize has set the unit ids, so a show attempted earlier ends with false
    /// instead of failing on a null.
    /// </summary>
    public bool IsInterstitialAvailable() => _adsUnit is { } units && _sdk.IsInterstitialReady(units.InterstitialId);

    public bool IsRewardedAvailable() => _adsUnit is { } units && _sdk.IsRewardedAdReady(units.RewardedId);

    /// <summary>
    /// True once the shown ad has been hidden; false when another show is pending, no ad is ready
    /// or the display fails.
    /// </summary>
    public Task<bool> TryShowInterstitial()
    {
        // Replacing a pending completion would leave its caller waiting forever.
        if (_interCompletion is { Task.IsCompleted: false })
            return Task.FromResult(false);
        var completion = NewCompletion();
        // Stored before the SDK is asked to show, so that even a callback raised inside that call
        // finds it.
        _interCompletion = completion;
        if (!IsInterstitialAvailable())
        {
            // Left pending, it would refuse every later show as if an ad were on screen.
            completion.TrySetResult(false);
            return completion.Task;
        }

        Track("inter_show");
        _sdk.ShowInterstitial(_adsUnit!.InterstitialId);
        return completion.Task;
    }

    /// <summary>
    /// Works like the interstitial show, except that true means a reward was received: an ad closed
    /// without one gives false.
    /// </summary>
    public Task<bool> TryShowRewarded()
    {
        if (_rewardCompletion is { Task.IsCompleted: false })
            return Task.FromResult(false);
        var completion = NewCompletion();
        _rewardCompletion = completion;
        if (!IsRewardedAvailable())
        {
            // Left pending, it would refuse every later show as if an ad were on screen.
            completion.TrySetResult(false);
            return completion.Task;
        }

        Track("rewarded_show");
        _sdk.ShowRewardedAd(_adsUnit!.RewardedId);
        return completion.Task;
    }

    public void ShowBanner()
    {
        _analyticsService.TrackEvent("banner", "complete", NetworkParameters(), null);
        // The flag also guards the unit ids, which are null before Initialize.
        if (_isBannerCreated)
            _sdk.ShowBanner(_adsUnit!.BannerId);
    }

    public void HideBanner()
    {
        if (_isBannerCreated)
            _sdk.HideBanner(_adsUnit!.BannerId);
    }

    public void ShowDebugMenu() => _sdk.ShowMediationDebugger();

    public bool HasUserConsent() => _sdk.HasUserConsent();

    /// <summary>
    /// Asynchronous continuations keep the awaiting caller's code from running inside the SDK
    /// callback that sets the result, before that handler has finished.
    /// </summary>
    private static TaskCompletionSource<bool> NewCompletion() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    // 7² is the last square under the cap; comparing first keeps large counts from overflowing.
    private static double RetryPause(int failures) => failures >= 8 ? MAX_RETRY_PAUSE_SECONDS : failures * failures;

    private void HandleSdkInitialized()
    {
        // Detached first, so a repeated event cannot attach every handler twice and double the
        // loads and analytics.
        _sdk.SdkInitialized -= HandleSdkInitialized;
        _sdk.InterstitialLoaded += OnInterstitialLoaded;
        _sdk.InterstitialLoadFailed += OnInterstitialLoadFailed;
        _sdk.InterstitialDisplayFailed += OnInterstitialDisplayFailed;
        _sdk.InterstitialClicked += OnInterstitialClicked;
        _sdk.InterstitialHidden += OnInterstitialHidden;
        // The load handlers are attached by now. With no failures counted, the load runs without a
        // pause and reaches the SDK within this call.
        LoadInterstitial().Forget(_log);
        _sdk.RewardedAdLoaded += OnRewardedLoaded;
        _sdk.RewardedAdLoadFailed += OnRewardedLoadFailed;
        _sdk.RewardedAdDisplayFailed += OnRewardedDisplayFailed;
        _sdk.RewardedAdDisplayed += OnRewardedDisplayed;
        _sdk.RewardedAdClicked += OnRewardedClicked;
        _sdk.RewardedAdReceivedReward += OnRewardedReceivedReward;
        _sdk.RewardedAdHidden += OnRewardedHidden;
        LoadRewarded().Forget(_log);
        InitializeBanner();
        // Completed last, so whoever awaits Initialize finds the banner created and both first
        // loads requested.
        _initCompletion!.TrySetResult();
        _log.Info("ApplovinAdsAdapter: initializing completed");
    }

    private void InitializeBanner()
    {
        var bannerId = _adsUnit!.BannerId;
        _sdk.CreateBanner(bannerId, BannerPosition.BottomCenter);
        _sdk.SetBannerBackgroundColor(bannerId, Color.White);
        // Set only after the banner calls, as it lets ShowBanner and HideBanner through to the
        // SDK.
        _isBannerCreated = true;
    }

    private async Task LoadInterstitial()
    {
        _log.Info("ApplovinAdsAdapter: inter loading start");
        // Tracked before any retry pause, so after a failure this event precedes the actual
        // request by the length of the pause.
        Track("inter_load_start");
        // The failure handler has already raised the count: the first failure waits 1 second, the
        // third 9 and the eighth 60.
        if (_interLoadErrorsCount > 0)
            await _timers.Delay(RetryPause(_interLoadErrorsCount), TimeKind.Scaled);
        _sdk.LoadInterstitial(_adsUnit!.InterstitialId);
    }

    private async Task LoadRewarded()
    {
        _log.Info("ApplovinAdsAdapter: rewarded loading start");
        Track("rewarded_load_start");
        if (_rewardedLoadErrorsCount > 0)
            await _timers.Delay(RetryPause(_rewardedLoadErrorsCount), TimeKind.Scaled);
        _sdk.LoadRewardedAd(_adsUnit!.RewardedId);
    }

    private void OnInterstitialLoaded(string adUnitId)
    {
        Track("inter_load_success");
        _log.Info("ApplovinAdsAdapter: inter loading completed");
        // Only failures in a row lengthen the pause: after three failures and a success, the next
        // failure waits 1 second again, not 16.
        _interLoadErrorsCount = 0;
    }

    private void OnInterstitialLoadFailed(string adUnitId, int errorCode)
    {
        Track("inter_load_fail");
        _log.Info($"ApplovinAdsAdapter: inter loading failed with code {errorCode}");
        _interLoadErrorsCount++;
        LoadInterstitial().Forget(_log);
    }

    private void OnInterstitialDisplayFailed(string adUnitId, int errorCode)
    {
        _log.Info($"ApplovinAdsAdapter: inter failed to display with code {errorCode}");
        _interCompletion?.TrySetResult(false);
        // A failed display leaves the load failure count alone, so it does not lengthen the pause
        // before the replacement is loaded.
        LoadInterstitial().Forget(_log);
    }

    private void OnInterstitialClicked(string adUnitId)
    {
        _log.Info("ApplovinAdsAdapter: inter clicked");
        Track("inter_clicked");
    }

    private void OnInterstitialHidden(string adUnitId)
    {
        _log.Info("ApplovinAdsAdapter: inter dismissed");
        // Recorded when the interstitial closes, whereas the rewarded counterpart is recorded when
        // the ad appears.
        Track("inter_shown");
        _interCompletion?.TrySetResult(true);
        LoadInterstitial().Forget(_log);
    }

    private void OnRewardedLoaded(string adUnitId)
    {
        _log.Info("ApplovinAdsAdapter: rewarded loading completed");
        Track("rewarded_load_success");
        _rewardedLoadErrorsCount = 0;
    }

    private void OnRewardedLoadFailed(string adUnitId, int errorCode)
    {
        _log.Info($"ApplovinAdsAdapter: rewarded loading failed with code {errorCode}");
        Track("rewarded_load_fail");
        _rewardedLoadErrorsCount++;
        LoadRewarded().Forget(_log);
    }

    private void OnRewardedDisplayFailed(string adUnitId, int errorCode)
    {
        _log.Info($"ApplovinAdsAdapter: rewarded failed to display with code {errorCode}");
        _rewardCompletion?.TrySetResult(false);
        LoadRewarded().Forget(_log);
    }

    private void OnRewardedDisplayed(string adUnitId)
    {
        _log.Info("ApplovinAdsAdapter: rewarded displayed");
        Track("rewarded_shown");
    }

    private void OnRewardedClicked(string adUnitId)
    {
        _log.Info("ApplovinAdsAdapter: rewarded clicked");
        Track("rewarded_clicked");
    }

    private void OnRewardedReceivedReward(string adUnitId, AdReward reward)
    {
        _log.Info($"ApplovinAdsAdapter: reward received {reward}");
        // The result is not given yet; the caller hears of the reward only once the ad is hidden.
        _isRewarded = true;
    }

    private void OnRewardedHidden(string adUnitId)
    {
        _log.Info("ApplovinAdsAdapter: rewarded dismissed");
        Track("rewarded_closed");
        // The flag is read before it is cleared below, so one ad's reward is not credited to the
        // next show.
        _rewardCompletion?.TrySetResult(_isRewarded);
        LoadRewarded().Forget(_log);
        _isRewarded = false;
    }

    private void Track(string action) => _analyticsService.TrackEvent(CATEGORY, action, NetworkParameters(), null);

    /// <summary>
    /// Read anew for each event. Null means the SDK names no house network, and the event then goes
    /// out without parameters.
    /// </summary>
    private OrderedDictionary<string, object>? NetworkParameters() =>
        _sdk.HouseNetwork is { } network ? new OrderedDictionary<string, object> { [kAdNetwork] = network } : null;
}
