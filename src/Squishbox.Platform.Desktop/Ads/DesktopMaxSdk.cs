using Squishbox.Engine.Ads;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;

namespace Squishbox.Platform.Desktop.Ads;

/// <summary>
/// The desktop stand-in for the ad-mediation network: a state machine that a window draws. Loads
/// answer after <see cref="DesktopMaxSdkOptions.LoadLatencySeconds"/> with a draw against the
/// failure and fill rates; a shown ad becomes <see cref="CurrentAd"/> with a countdown, and the
/// player ends it with <see cref="CloseAd"/> (an interstitial only after its countdown; a rewarded
/// ad at any time, earning its reward only if the countdown ran out first). Banners and the
/// debugger are visibility flags over live state. Answers to requests come in a later frame, as a
/// network's would; the player's close and click answer at once. All times are real time, so a
/// paused game does not freeze an ad. Nothing is kept between runs.
/// </summary>
public sealed class DesktopMaxSdk : IMaxSdk
{
    /// <summary>How the ad events of this network name it, so no one takes them for paid ads.</summary>
    public const string HOUSE_NETWORK = "desktop_house_ads";

    private readonly ILog _log;
    private readonly IGameTime _time;
    private readonly ITimers _timers;
    private readonly Random _random;
    private readonly List<AdUnit> _units = [];
    private readonly List<BannerAd> _banners = [];
    private bool _initializing;
    private bool _hasSdkKey;

    /// <summary>The fill and failure draws come from <paramref name="random"/>; tests pass a scripted one.</summary>
    public DesktopMaxSdk(ILog log, IGameTime time, ITimers timers, Random random, DesktopMaxSdkOptions? options = null)
    {
        _log = log;
        _time = time;
        _timers = timers;
        _random = random;
        Options = options ?? new DesktopMaxSdkOptions();
    }

    public event Action? SdkInitialized;

    public event Action<string>? InterstitialLoaded;

    public event Action<string, int>? InterstitialLoadFailed;

    public event Action<string, int>? InterstitialDisplayFailed;

    public event Action<string>? InterstitialClicked;

    public event Action<string>? InterstitialHidden;

    public event Action<string>? RewardedAdLoaded;

    public event Action<string, int>? RewardedAdLoadFailed;

    public event Action<string, int>? RewardedAdDisplayFailed;

    public event Action<string>? RewardedAdDisplayed;

    public event Action<string>? RewardedAdClicked;

    public event Action<string>? RewardedAdHidden;

    public event Action<string, AdReward>? RewardedAdReceivedReward;

    public DesktopMaxSdkOptions Options { get; }

    public bool IsInitialized { get; private set; }

    public string? HouseNetwork => HOUSE_NETWORK;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public AdOnScreen? CurrentAd { get; private set; }

    /// <summary>Every full-screen unit asked for so far, in order of first use.</summary>
    public IReadOnlyList<AdUnit> Units => _units;

    /// <summary>Every banner created so far.</summary>
    public IReadOnlyList<BannerAd> Banners => _banners;

    public bool IsDebuggerVisible { get; private set; }


    /// <remarks>The key is kept out of the log: only whether one was given is written.</remarks>
    public void SetSdkKey(string sdkKey) => _hasSdkKey = !string.IsNullOrEmpty(sdkKey);

    public void InitializeSdk()
    {
        if (IsInitialized || _initializing)
            return;
        _initializing = true;
        if (!_hasSdkKey)
            _log.Warning("[ads] initialising without an SDK key");
        Initialize().Forget(_log);
    }

    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId, AdFormat.Interstitial);

    public void LoadInterstitial(string adUnitId) => Load(Unit(adUnitId, AdFormat.Interstitial));

    public void ShowInterstitial(string adUnitId) => Show(Unit(adUnitId, AdFormat.Interstitial));

    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId, AdFormat.Rewarded);

    public void LoadRewardedAd(string adUnitId) => Load(Unit(adUnitId, AdFormat.Rewarded));

    public void ShowRewardedAd(string adUnitId) => Show(Unit(adUnitId, AdFormat.Rewarded));

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        EnsureInitialized();
        if (FindBanner(adUnitId) is not null)
            throw new InvalidOperationException($"Banner {adUnitId} already exists");
        _banners.Add(new BannerAd(adUnitId, position));
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color) => Banner(adUnitId).BackgroundColor = color;

    public void ShowBanner(string adUnitId) => Banner(adUnitId).IsVisible = true;

    public void HideBanner(string adUnitId) => Banner(adUnitId).IsVisible = false;

    public void ShowMediationDebugger() => IsDebuggerVisible = true;

    /// <summary>Closes the debugger overlay (its close button).</summary>
    public void HideMediationDebugger() => IsDebuggerVisible = false;

    public bool HasUserConsent() => Options.UserConsent;

    /// <summary>
    /// The player closes the ad on screen. False (and nothing happens) when there is none or it is
    /// an interstitial whose countdown is still running.
    /// </summary>
    public bool CloseAd()
    {
        if (CurrentAd is not { CanClose: true } ad)
            return false;
        CurrentAd = null;
        ad.Unit.State = AdUnitState.NotLoaded;
        _log.Info($"[ads] {ad.Unit.Id} closed{(ad.Format == AdFormat.Rewarded && !ad.RewardGranted ? " before its reward" : "")}");
        if (ad.Format == AdFormat.Interstitial)
            InterstitialHidden?.Invoke(ad.Unit.Id);
        else
            RewardedAdHidden?.Invoke(ad.Unit.Id);
        return true;
    }

    /// <summary>The player clicks the ad on screen; false when there is none.</summary>
    public bool ClickAd()
    {
        if (CurrentAd is not { } ad)
            return false;
        if (ad.Format == AdFormat.Interstitial)
            InterstitialClicked?.Invoke(ad.Unit.Id);
        else
            RewardedAdClicked?.Invoke(ad.Unit.Id);
        return true;
    }

    private async Task Initialize()
    {
        if (Options.InitializeDelaySeconds > 0)
            await _timers.Delay(Options.InitializeDelaySeconds, TimeKind.Realtime);
        IsInitialized = true;
        _initializing = false;
        _log.Info("[ads] initialised");
        SdkInitialized?.Invoke();
    }

    private bool IsReady(string adUnitId, AdFormat format) =>
        FindUnit(adUnitId) is { } unit && unit.Format == format && unit.State == AdUnitState.Ready;

    // A load while one is in flight, or while an ad is ready or showing, has nothing to do.
    private void Load(AdUnit unit)
    {
        EnsureInitialized();
        if (unit.State != AdUnitState.NotLoaded)
            return;
        unit.State = AdUnitState.Loading;
        unit.LoadsStarted++;
        AnswerLoad(unit).Forget(_log);
    }

    private async Task AnswerLoad(AdUnit unit)
    {
        await _timers.Delay(Options.LoadLatencySeconds, TimeKind.Realtime);
        int? error = Draw(Options.LoadFailureRate) ? AdErrorCodes.NETWORK_ERROR
            : !Draw(Options.FillRate) ? AdErrorCodes.NO_FILL
            : null;
        unit.LastErrorCode = error;
        if (error is { } code)
        {
            unit.State = AdUnitState.NotLoaded;
            unit.LoadsFailed++;
            _log.Info($"[ads] {unit.Id} load failed with code {code}");
            if (unit.Format == AdFormat.Interstitial)
                InterstitialLoadFailed?.Invoke(unit.Id, code);
            else
                RewardedAdLoadFailed?.Invoke(unit.Id, code);
            return;
        }

        unit.State = AdUnitState.Ready;
        _log.Info($"[ads] {unit.Id} loaded");
        if (unit.Format == AdFormat.Interstitial)
            InterstitialLoaded?.Invoke(unit.Id);
        else
            RewardedAdLoaded?.Invoke(unit.Id);
    }

    private void Show(AdUnit unit)
    {
        EnsureInitialized();
        int? refusal = unit.State != AdUnitState.Ready ? AdErrorCodes.AD_NOT_READY
            : CurrentAd is not null ? AdErrorCodes.AD_ALREADY_SHOWING
            : null;
        AnswerShow(unit, refusal).Forget(_log);
    }

    private async Task AnswerShow(AdUnit unit, int? refusal)
    {
        await _timers.NextFrame();
        var error = refusal ?? (Draw(Options.DisplayFailureRate) ? AdErrorCodes.DISPLAY_FAILED : null);
        if (error is { } code)
        {
            // A refused show leaves a ready ad ready; a failed display uses it up.
            if (refusal is null)
                unit.State = AdUnitState.NotLoaded;
            unit.LastErrorCode = code;
            _log.Info($"[ads] {unit.Id} failed to display with code {code}");
            if (unit.Format == AdFormat.Interstitial)
                InterstitialDisplayFailed?.Invoke(unit.Id, code);
            else
                RewardedAdDisplayFailed?.Invoke(unit.Id, code);
            return;
        }

        var countdown = unit.Format == AdFormat.Interstitial ? Options.InterstitialCountdownSeconds : Options.RewardedCountdownSeconds;
        var ad = new AdOnScreen(unit, _time, countdown);
        unit.State = AdUnitState.Showing;
        CurrentAd = ad;
        _log.Info($"[ads] {unit.Id} displayed");
        if (unit.Format == AdFormat.Rewarded)
            RewardedAdDisplayed?.Invoke(unit.Id);
        RunCountdown(ad, countdown).Forget(_log);
    }

    private async Task RunCountdown(AdOnScreen ad, double seconds)
    {
        await _timers.Delay(seconds, TimeKind.Realtime);
        if (CurrentAd != ad)
            return;
        ad.CountdownDone = true;
        if (ad.Format != AdFormat.Rewarded)
            return;
        ad.RewardGranted = true;
        _log.Info($"[ads] {ad.Unit.Id} reward granted: {Options.Reward}");
        RewardedAdReceivedReward?.Invoke(ad.Unit.Id, Options.Reward);
    }

    // Rate 0 never and rate 1 always hold, whatever the source gives in [0, 1).
    private bool Draw(double rate) => _random.NextDouble() < rate;

    private AdUnit Unit(string adUnitId, AdFormat format)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        if (FindUnit(adUnitId) is { } unit)
        {
            if (unit.Format != format)
                throw new ArgumentException($"Ad unit {adUnitId} is a {unit.Format} unit, not a {format} one", nameof(adUnitId));
            return unit;
        }

        unit = new AdUnit(adUnitId, format);
        _units.Add(unit);
        return unit;
    }

    // Loops rather than Find with a lambda: views ask for readiness every frame, and this must not allocate.
    private AdUnit? FindUnit(string adUnitId)
    {
        foreach (var unit in _units)
        {
            if (unit.Id == adUnitId)
                return unit;
        }

        return null;
    }

    private BannerAd? FindBanner(string adUnitId)
    {
        foreach (var banner in _banners)
        {
            if (banner.UnitId == adUnitId)
                return banner;
        }

        return null;
    }

    private BannerAd Banner(string adUnitId) => FindBanner(adUnitId)
        ?? throw new InvalidOperationException($"Banner {adUnitId} was not created");

    private void EnsureInitialized()
    {
        if (!IsInitialized)
            throw new InvalidOperationException("The ad network is not initialised yet");
    }
}
