namespace Squishbox.Engine.Runtime;

/// <summary>
/// The game's clocks as seen by game code. Scaled time follows <see cref="TimeScale"/>;
/// unscaled time follows real frame time; both advance once per frame.
/// </summary>
public interface IGameTime
{
    /// <summary>Scaled game time in seconds since the first frame.</summary>
    double Time { get; }

    /// <summary>Unscaled game time in seconds since the first frame.</summary>
    double UnscaledTime { get; }

    /// <summary>Real time of the host's clock, read at the start of the current frame.</summary>
    double RealTime { get; }

    /// <summary>Scaled duration of the current frame; inside a fixed step, the fixed step's duration.</summary>
    float DeltaTime { get; }

    /// <summary>Unscaled duration of the current frame.</summary>
    float UnscaledDeltaTime { get; }

    /// <summary>Duration of one fixed simulation step in seconds (0.02 by default).</summary>
    float FixedDeltaTime { get; }

    /// <summary>Factor from real frame time to scaled time; 0 pauses scaled time.</summary>
    float TimeScale { get; set; }

    /// <summary>Number of frames started so far; 1 during the first frame.</summary>
    int FrameCount { get; }
}
