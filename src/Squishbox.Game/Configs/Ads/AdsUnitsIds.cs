namespace Configs.Ads;

/// <summary>The ad unit of each format; each format uses exactly one.</summary>
public sealed record AdsUnitsIds(string RewardedId, string InterstitialId, string BannerId);
