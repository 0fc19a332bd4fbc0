namespace Services.Ads.Signals;

/// <summary>An interstitial was shown and closed.</summary>
public sealed record InterstitialShownSignal;
