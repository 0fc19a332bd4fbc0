namespace Services.Ads;

/// <summary>The one place the game asks for ads; owns the pacing and the no-ads state.</summary>
public interface IAdsService
{
    /// <summary>False once the no-ads state is in force.</summary>
    bool IsAdsEnabled { get; }

    bool IsInterstitialAvailable { get; }

    bool IsRewardedAvailable { get; }

    /// <summary>Completes when the ad network is ready.</summary>
    Task Bootstrap();

    /// <summary>True if an interstitial was shown; pacing may refuse it. Callers need not wait.</summary>
    Task<bool> TryShowInterstitial();

    /// <summary>True only if a rewarded ad was shown and the reward granted before it closed.</summary>
    Task<bool> TryShowRewarded();

    /// <summary>Opens the ad network's debugging screen.</summary>
    void ShowDebugMenu();

    void ShowBanner();

    void HideBanner();

    /// <summary>False switches interstitials and the banner off for the running process; rewarded ads stay available.</summary>
    void SetAdsEnabled(bool state);
}
