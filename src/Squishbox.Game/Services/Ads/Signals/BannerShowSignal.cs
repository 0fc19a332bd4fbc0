namespace Services.Ads.Signals;

/// <summary>The banner was asked to show.</summary>
public sealed record BannerShowSignal;
