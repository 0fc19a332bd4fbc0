namespace Squishbox.Engine.Async;

/// <summary>Which clock a delay counts on.</summary>
public enum TimeKind
{
    /// <summary>Game time, slowed or stopped by the time scale.</summary>
    Scaled,

    /// <summary>Game time that ignores the time scale.</summary>
    Unscaled,

    /// <summary>The host's real-time clock, also while frames are slow.</summary>
    Realtime,

    /// <summary>
    /// The machine's monotonic clock, whatever clock drives the frames (a headless run's is manual):
    /// every wait for the outside world counts on it, so a time-out lasts as long as it says.
    /// </summary>
    Monotonic,
}
