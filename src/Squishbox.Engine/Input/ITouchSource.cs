namespace Squishbox.Engine.Input;

/// <summary>
/// The touches of the current frame, in the platform's order. A finger appears with
/// <see cref="TouchPhase.Began"/>, then once per frame as moved or stationary, and a last time as
/// ended or canceled. The source is refreshed in the frame's input poll.
/// </summary>
public interface ITouchSource
{
    int TouchCount { get; }

    /// <summary>The touch at <paramref name="index"/> (0 to <see cref="TouchCount"/> − 1).</summary>
    Touch GetTouch(int index);
}
