namespace Services.Ads.Adapters;

/// <summary>
/// The ad network as the ads service sees it: ready ads shown on request, one boolean per show.
/// It applies no pacing: it shows whatever it is asked to, if an ad is ready.
/// </summary>
public interface IAdsAdapter
{
    /// <summary>Completes when the network is initialised and preloading has begun.</summary>
    Task Initialize();

    /// <summary>True when an interstitial was shown and then closed; false if none was ready or it failed to display.</summary>
    Task<bool> TryShowInterstitial();

    bool IsInterstitialAvailable();

    /// <summary>On close, true if the reward was granted before it; false if none was ready or it failed to display.</summary>
    Task<bool> TryShowRewarded();

    bool IsRewardedAvailable();

    void ShowBanner();

    void HideBanner();

    /// <summary>Opens the network's mediation debugging screen.</summary>
    void ShowDebugMenu();

    /// <summary>The network's record of the user's consent.</summary>
    bool HasUserConsent();
}
