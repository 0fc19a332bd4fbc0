using Squishbox.Engine.Ads;

namespace Squishbox.Platform.Desktop.Ads;

/// <summary>
/// How the desktop ad network behaves. Settings rather than constants so that slow, empty and
/// failing networks can be provoked and watched; the network reads them at every draw, so a
/// change takes effect with the next load or show. Times are real seconds.
/// </summary>
public sealed class DesktopMaxSdkOptions
{
    private double _fillRate = 1;
    private double _loadFailureRate;
    private double _displayFailureRate;

    /// <summary>Time from <see cref="IMaxSdk.InitializeSdk"/> to <see cref="IMaxSdk.SdkInitialized"/>; none by default, so nothing simulated holds the start-up.</summary>
    public double InitializeDelaySeconds { get; set; }

    /// <summary>Time from a load request to its answer.</summary>
    public double LoadLatencySeconds { get; set; } = 2;

    /// <summary>Share of loads that succeed on the way but return an ad (others fail with <see cref="AdErrorCodes.NO_FILL"/>).</summary>
    public double FillRate
    {
        get => _fillRate;
        set => _fillRate = Rate(value);
    }

    /// <summary>Share of loads that fail on the way (<see cref="AdErrorCodes.NETWORK_ERROR"/>).</summary>
    public double LoadFailureRate
    {
        get => _loadFailureRate;
        set => _loadFailureRate = Rate(value);
    }

    /// <summary>Share of shows of a ready ad that fail to display (<see cref="AdErrorCodes.DISPLAY_FAILED"/>).</summary>
    public double DisplayFailureRate
    {
        get => _displayFailureRate;
        set => _displayFailureRate = Rate(value);
    }

    /// <summary>How long an interstitial stays on screen before it can be closed.</summary>
    public double InterstitialCountdownSeconds { get; set; } = 5;

    /// <summary>How long a rewarded ad must be watched to earn its reward.</summary>
    public double RewardedCountdownSeconds { get; set; } = 15;

    public AdReward Reward { get; set; } = new("reward", 1);

    /// <summary>The answer of <see cref="IMaxSdk.HasUserConsent"/>.</summary>
    public bool UserConsent { get; set; }

    private static double Rate(double value)
    {
        if (!(value >= 0 && value <= 1))
            throw new ArgumentOutOfRangeException(nameof(value), value, "A rate lies between 0 and 1");
        return value;
    }
}
