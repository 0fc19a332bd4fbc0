using System.Diagnostics;

namespace Squishbox.Engine.Runtime;

/// <summary>Real elapsed time from the high-resolution timer.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly long _origin = Stopwatch.GetTimestamp();

    /// <inheritdoc />
    public double Now => Stopwatch.GetElapsedTime(_origin).TotalSeconds;
}
