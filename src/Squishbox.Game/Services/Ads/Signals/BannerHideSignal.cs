namespace Services.Ads.Signals;

/// <summary>The banner was asked to hide.</summary>
public sealed record BannerHideSignal;
