namespace Squishbox.Engine.Async;

/// <summary>
/// Awaitables on the game's clocks. Each completes on the main thread in the continuations
/// phase of a frame after the call; none blocks.
/// </summary>
public interface ITimers
{
    /// <summary>Completes in the first frame at or after <paramref name="seconds"/> of the chosen time.</summary>
    Task Delay(double seconds, TimeKind kind = TimeKind.Scaled, CancellationToken cancellation = default);

    /// <summary>Completes in the next frame.</summary>
    Task NextFrame(CancellationToken cancellation = default);

    /// <summary>
    /// Completes in the first continuations phase after the call in which
    /// <paramref name="condition"/> holds; the condition is checked once per frame.
    /// </summary>
    Task WaitUntil(Func<bool> condition, CancellationToken cancellation = default);
}
