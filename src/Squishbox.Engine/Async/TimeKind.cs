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
}
