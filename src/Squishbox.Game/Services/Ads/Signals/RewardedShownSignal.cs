namespace Services.Ads.Signals;

/// <summary>A rewarded ad ended with its reward granted.</summary>
public sealed record RewardedShownSignal;
