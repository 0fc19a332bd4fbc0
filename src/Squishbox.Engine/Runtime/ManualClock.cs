namespace Squishbox.Engine.Runtime;

/// <summary>A clock that moves only when told to; the clock of every headless test.</summary>
public sealed class ManualClock : IClock
{
    /// <inheritdoc />
    public double Now { get; private set; }

    /// <summary>Moves time forward by <paramref name="seconds"/> (never backwards).</summary>
    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Now += seconds;
    }
}
