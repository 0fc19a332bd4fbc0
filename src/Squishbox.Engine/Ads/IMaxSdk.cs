using Squishbox.Engine.Rendering;

namespace Squishbox.Engine.Ads;

/// <summary>
/// The ad-mediation SDK as the game uses it: an SDK key and initialisation; per ad unit id,
/// ready, load and show for interstitials and rewarded ads with their callbacks; a banner; the
/// mediation debugger; the user's consent. Answers (initialised, loaded, failed, hidden …) come
/// later, as events on the main thread. Every callback passes the unit id it concerns. Main
/// thread only.
/// </summary>
public interface IMaxSdk
{
    event Action? SdkInitialized;

    event Action<string>? InterstitialLoaded;

    /// <summary>The unit id and an error code (see <see cref="AdErrorCodes"/>).</summary>
    event Action<string, int>? InterstitialLoadFailed;

    event Action<string, int>? InterstitialDisplayFailed;

    event Action<string>? InterstitialClicked;

    /// <summary>The interstitial was closed.</summary>
    event Action<string>? InterstitialHidden;

    event Action<string>? RewardedAdLoaded;

    event Action<string, int>? RewardedAdLoadFailed;

    event Action<string, int>? RewardedAdDisplayFailed;

    event Action<string>? RewardedAdDisplayed;

    event Action<string>? RewardedAdClicked;

    /// <summary>The rewarded ad was closed, with or without its reward.</summary>
    event Action<string>? RewardedAdHidden;

    /// <summary>The ad was watched far enough to earn its reward; comes before it is hidden.</summary>
    event Action<string, AdReward>? RewardedAdReceivedReward;

    bool IsInitialized { get; }

    /// <summary>
    /// The network's name when it is a stand-in that serves its own house ads instead of paid
    /// ones (the desktop's); none for the real mediation network.
    /// </summary>
    string? HouseNetwork { get; }

    void SetSdkKey(string sdkKey);

    /// <summary>Starts initialisation; <see cref="SdkInitialized"/> follows.</summary>
    void InitializeSdk();

    bool IsInterstitialReady(string adUnitId);

    void LoadInterstitial(string adUnitId);

    void ShowInterstitial(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void LoadRewardedAd(string adUnitId);

    void ShowRewardedAd(string adUnitId);

    /// <summary>Creates the banner of <paramref name="adUnitId"/>, hidden, at <paramref name="position"/>.</summary>
    void CreateBanner(string adUnitId, BannerPosition position);

    void SetBannerBackgroundColor(string adUnitId, Color color);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    /// <summary>Opens the screen that lists the ad units and their states.</summary>
    void ShowMediationDebugger();

    /// <summary>The SDK's record of the user's consent to personalised ads.</summary>
    bool HasUserConsent();
}
