namespace Squishbox.Engine.Ads;

/// <summary>The full-screen ad formats; a unit id serves exactly one of them.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
}
