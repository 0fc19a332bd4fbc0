namespace Squishbox.Engine.Runtime;

/// <summary>Tuning of the frame loop.</summary>
public sealed record GameHostOptions
{
    /// <summary>Duration of one fixed simulation step in seconds.</summary>
    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>
    /// Longest frame the loop accounts for: after a stall the game does not try to
    /// catch up more than this much time, so fixed steps never spiral.
    /// </summary>
    public float MaximumDeltaTime { get; init; } = 0.1f;

    /// <summary>Frames per second the runner paces itself to.</summary>
    public int TargetFrameRate { get; init; } = 60;
}
