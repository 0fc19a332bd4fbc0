/*
 * Turns ad SDK commands into text lines in Calls and leaves the callbacks to the test. No command
 * raises an event or changes readiness: after LoadInterstitial an ad is ready only once the test
 * sets InterstitialReady, and listeners hear of it only through RaiseInterstitialLoaded. Queries
 * such as readiness and consent answer from properties and leave no line. Interstitials, rewarded
 * ads and banners share the one list, so it also shows the order of calls between them.
 */
using Squishbox.Engine.Ads;
using Squishbox.Engine.Rendering;

namespace Squishbox.Game.Tests.Services.Ads.Fakes;

/// <summary>Records every call as a line; the test decides readiness and raises the callbacks.</summary>
internal sealed class RecordingMaxSdk : IMaxSdk
{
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

    /// <summary>
    /// A line is the method name and its arguments separated by spaces, so loading unit "x" gives
    /// "LoadInterstitial x". Comparisons with these lines depend on that exact text.
    /// </summary>
    public List<string> Calls { get; } = [];

    public bool InterstitialReady { get; set; }

    public bool RewardedReady { get; set; }

    public bool UserConsent { get; set; }

    /// <summary>
    /// Turns true in RaiseInitialized, not in InitializeSdk, so a test can examine the time between
    /// the request and its completion.
    /// </summary>
    public bool IsInitialized { get; private set; }

    public string? HouseNetwork { get; set; }

    public void SetSdkKey(string sdkKey) => Calls.Add($"SetSdkKey {sdkKey}");

    public void InitializeSdk() => Calls.Add("InitializeSdk");

    /// <summary>
    /// One flag answers for whatever unit id is asked about.
    /// </summary>
    public bool IsInterstitialReady(string adUnitId) => InterstitialReady;

    public void LoadInterstitial(string adUnitId) => Calls.Add($"LoadInterstitial {adUnitId}");

    public void ShowInterstitial(string adUnitId) => Calls.Add($"ShowInterstitial {adUnitId}");

    public bool IsRewardedAdReady(string adUnitId) => RewardedReady;

    public void LoadRewardedAd(string adUnitId) => Calls.Add($"LoadRewardedAd {adUnitId}");

    public void ShowRewardedAd(string adUnitId) => Calls.Add($"ShowRewardedAd {adUnitId}");

    public void CreateBanner(string adUnitId, BannerPosition position) => Calls.Add($"CreateBanner {adUnitId} {position}");

    public void SetBannerBackgroundColor(string adUnitId, Color color) => Calls.Add($"SetBannerBackgroundColor {adUnitId} {color}");

    public void ShowBanner(string adUnitId) => Calls.Add($"ShowBanner {adUnitId}");

    public void HideBanner(string adUnitId) => Calls.Add($"HideBanner {adUnitId}");

    public void ShowMediationDebugger() => Calls.Add("ShowMediationDebugger");

    public bool HasUserConsent() => UserConsent;

    public void RaiseInitialized()
    {
        // Set before the event goes out, so a handler that reads IsInitialized during the callback
        // already sees true.
        IsInitialized = true;
        SdkInitialized?.Invoke();
    }

    // The network's unit id in callbacks is deliberately not the configured one: the adapter ignores it.
    public void RaiseInterstitialLoaded() => InterstitialLoaded?.Invoke("other");

    public void RaiseInterstitialLoadFailed(int code) => InterstitialLoadFailed?.Invoke("other", code);

    public void RaiseInterstitialDisplayFailed(int code) => InterstitialDisplayFailed?.Invoke("other", code);

    public void RaiseInterstitialClicked() => InterstitialClicked?.Invoke("other");

    public void RaiseInterstitialHidden() => InterstitialHidden?.Invoke("other");

    public void RaiseRewardedLoaded() => RewardedAdLoaded?.Invoke("other");

    public void RaiseRewardedLoadFailed(int code) => RewardedAdLoadFailed?.Invoke("other", code);

    public void RaiseRewardedDisplayFailed(int code) => RewardedAdDisplayFailed?.Invoke("other", code);

    public void RaiseRewardedDisplayed() => RewardedAdDisplayed?.Invoke("other");

    public void RaiseRewardedClicked() => RewardedAdClicked?.Invoke("other");

    public void RaiseRewardedHidden() => RewardedAdHidden?.Invoke("other");

    /// <summary>
    /// Raises the reward alone. Displayed and hidden are separate calls, which lets a test choose
    /// whether the reward comes before or after the ad closes.
    /// </summary>
    public void RaiseReward(AdReward reward) => RewardedAdReceivedReward?.Invoke("other", reward);
}
