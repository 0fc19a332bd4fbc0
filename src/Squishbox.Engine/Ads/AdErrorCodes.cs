namespace Squishbox.Engine.Ads;

/// <summary>Error codes the desktop ad network reports to its failure callbacks.</summary>
public static class AdErrorCodes
{
    /// <summary>The network had no ad to give (the fill rate's draw).</summary>
    public const int NO_FILL = 204;

    /// <summary>The load failed on the way (the load failure rate's draw).</summary>
    public const int NETWORK_ERROR = -1000;

    /// <summary>The ad could not be displayed (the display failure rate's draw).</summary>
    public const int DISPLAY_FAILED = -23;

    /// <summary>Show was asked of a unit with no ready ad.</summary>
    public const int AD_NOT_READY = -24;

    /// <summary>Show was asked while another full-screen ad is on screen.</summary>
    public const int AD_ALREADY_SHOWING = -25;
}
