using Squishbox.Engine.Ads;
using Squishbox.Engine.Runtime;

namespace Squishbox.Platform.Desktop.Ads;

/// <summary>
/// The full-screen ad the desktop network is showing: what a view draws (a card with a countdown
/// and a close button) and what it asks before it lets the player close it.
/// </summary>
public sealed class AdOnScreen
{
    private readonly IGameTime _time;
    private readonly double _countdownEndsAt;

    internal AdOnScreen(AdUnit unit, IGameTime time, double countdownSeconds)
    {
        Unit = unit;
        _time = time;
        _countdownEndsAt = time.RealTime + countdownSeconds;
    }

    public AdUnit Unit { get; }

    public AdFormat Format => Unit.Format;

    /// <summary>Real seconds until the countdown ends (closing becomes possible or the reward is earned); 0 after.</summary>
    public double SecondsLeft => CountdownDone ? 0 : Math.Max(0, _countdownEndsAt - _time.RealTime);

    /// <summary>
    /// Whether closing now is accepted: an interstitial only after its countdown; a rewarded ad
    /// always, forfeiting the reward if the countdown has not ended.
    /// </summary>
    public bool CanClose => Format == AdFormat.Rewarded || CountdownDone;

    /// <summary>True once the countdown has run out while the ad was on screen.</summary>
    public bool CountdownDone { get; internal set; }

    /// <summary>A rewarded ad's reward was granted (its countdown ran out before it was closed).</summary>
    public bool RewardGranted { get; internal set; }
}
