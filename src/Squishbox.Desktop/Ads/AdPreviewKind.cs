namespace Squishbox.Desktop.Ads;

/// <summary>What <c>--preview-ad</c> puts on screen.</summary>
public enum AdPreviewKind
{
    Interstitial,
    Rewarded,
    Banner,
    Debugger,
}
