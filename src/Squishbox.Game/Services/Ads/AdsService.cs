using Services.Ads.Adapters;
using Services.Ads.Signals;
using Services.Bootstrap.Signals;
using Services.RemoteConfig;
using Squishbox.Engine.DI;
using Squishbox.Engine.Runtime;

namespace Services.Ads;

/// <summary>
/// Interstitials are paced by remote time-outs counted from the close of the previous one (the
/// first from the end of start-up) and held back after a rewarded ad that granted its reward; the
/// banner shows only where remote configuration allows it; the no-ads state switches both off
/// for this process while rewarded ads stay available. Times are the host's real-time clock.
/// </summary>
public sealed class AdsService : IAdsService
{
    private const string kInterDelayAfterRewardInSeconds = "interDelayAfterRewardInSeconds";
    private const string kInterTimeoutFirstInSeconds = "interTimeoutFirstInSeconds";
    private const string kInterTimeoutInSeconds = "interTimeoutInSeconds";
    private const string kBannerEnabled = "bannerEnabled";

    private readonly IAdsAdapter _adsAdapter;
    private readonly IRemoteConfigService _remoteConfigService;
    private readonly SignalBus _signalBus;
    private readonly IGameTime _time;
    private int _interAfterRewardDelay;
    private int _interTimeoutFirst;
    private int _interTimeout;
    private bool _bannerEnabled;
    private double _rewardedLastShowTime = double.NegativeInfinity;
    private double _interLastShowTime = double.NegativeInfinity;

    public AdsService(IAdsAdapter adsAdapter, IRemoteConfigService remoteConfigService, SignalBus signalBus, IGameTime time)
    {
        _adsAdapter = adsAdapter;
        _remoteConfigService = remoteConfigService;
        _signalBus = signalBus;
        _time = time;
        _signalBus.Subscribe<AppBootstrappedSignal>(HandleAppBootstrap);
    }

    public bool IsAdsEnabled { get; private set; } = true;

    public bool IsInterstitialAvailable => _adsAdapter.IsInterstitialAvailable();

    public bool IsRewardedAvailable => _adsAdapter.IsRewardedAvailable();

    private double Now => _time.RealTime;

    public async Task Bootstrap()
    {
        ParseRemoteConfigValues();
        await _adsAdapter.Initialize();
    }

    public async Task<bool> TryShowInterstitial()
    {
        if (SecondsSince(_rewardedLastShowTime) < _interAfterRewardDelay || SecondsSince(_interLastShowTime) < _interTimeout || !IsAdsEnabled)
            return false;
        if (!await _adsAdapter.TryShowInterstitial())
            return false;
        _interLastShowTime = Now;
        _signalBus.Fire<InterstitialShownSignal>();
        return true;
    }

    public async Task<bool> TryShowRewarded()
    {
        if (!await _adsAdapter.TryShowRewarded())
            return false;
        _rewardedLastShowTime = Now;
        _signalBus.Fire<RewardedShownSignal>();
        return true;
    }

    public void ShowDebugMenu() => _adsAdapter.ShowDebugMenu();

    public void ShowBanner()
    {
        if (!IsAdsEnabled || !_bannerEnabled)
            return;
        _adsAdapter.ShowBanner();
        _signalBus.Fire<BannerShowSignal>();
    }

    public void HideBanner()
    {
        _adsAdapter.HideBanner();
        _signalBus.Fire<BannerHideSignal>();
    }

    public void SetAdsEnabled(bool state)
    {
        IsAdsEnabled = state;
        if (!state)
            HideBanner();
    }

    private void ParseRemoteConfigValues()
    {
        _interAfterRewardDelay = ReadSeconds(kInterDelayAfterRewardInSeconds);
        _interTimeoutFirst = ReadSeconds(kInterTimeoutFirstInSeconds);
        _interTimeout = ReadSeconds(kInterTimeoutInSeconds);
        _bannerEnabled = _remoteConfigService.GetValue(kBannerEnabled).BoolValue;
    }

    // Remote values are 64-bit; an out-of-range one saturates instead of wrapping to a negative time-out.
    private int ReadSeconds(string key) => (int)Math.Clamp(_remoteConfigService.GetValue(key).LongValue, int.MinValue, int.MaxValue);

    // Opens the first interstitial window _interTimeoutFirst seconds from now, whatever _interTimeout is.
    private void HandleAppBootstrap() => _interLastShowTime = Now + (_interTimeoutFirst - (double)_interTimeout);

    private double SecondsSince(double time) => Now - time;
}
