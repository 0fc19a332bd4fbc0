using Squishbox.Platform.Desktop.Ads;

namespace Squishbox.Desktop.Composition;

/// <summary>The ad network's SDK key and unit ids, and how the desktop's stand-in network behaves.</summary>
public sealed class AdsSettings
{
    public string SdkKey { get; init; } = "";

    public string RewardedId { get; init; } = "";

    public string InterstitialId { get; init; } = "";

    public string BannerId { get; init; } = "";

    public DesktopMaxSdkOptions Network { get; init; } = new();

    public override string ToString() => $"AdsSettings {{ SdkKey = {(SdkKey.Length == 0 ? "(empty)" : "(set)")} }}";
}
