using Squishbox.Engine.Logging;

namespace Squishbox.Engine.Runtime;

/// <summary>
/// A <see cref="GameHost"/> on a <see cref="ManualClock"/>: frames run only when stepped,
/// each after advancing the clock by a chosen amount. Tests, benchmarks and scripted runs
/// use it to drive the game deterministically without a window.
/// </summary>
public sealed class HeadlessHost
{
    /// <param name="log">The host's log.</param>
    /// <param name="options">Tuning of the frame loop.</param>
    /// <param name="monotonicClock">
    /// The clock outside waits count on; the manual clock when not given. A run against real
    /// services passes the machine's, so a time-out is not over after a few fast frames.
    /// </param>
    public HeadlessHost(ILog log, GameHostOptions? options = null, IClock? monotonicClock = null)
    {
        Clock = new ManualClock();
        Host = new GameHost(Clock, log, options, monotonicClock);
    }

    public ManualClock Clock { get; }

    public GameHost Host { get; }

    /// <summary>Advances the clock by <paramref name="seconds"/> and runs one frame.</summary>
    public void Step(double seconds = 1.0 / 60)
    {
        Clock.Advance(seconds);
        Host.RunFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="seconds"/> each.</summary>
    public void StepFrames(int frames, double seconds = 1.0 / 60)
    {
        for (var i = 0; i < frames; i++)
            Step(seconds);
    }

    /// <summary>Runs frames of <paramref name="seconds"/> for <paramref name="duration"/> seconds of clock time.</summary>
    public void StepFor(double duration, double seconds = 1.0 / 60)
    {
        var frames = (int)Math.Ceiling(duration / seconds - 1e-9);
        StepFrames(frames, seconds);
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds after a frame; fails after
    /// <paramref name="maxFrames"/> frames so a broken flow cannot hang a test.
    /// </summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 10_000, double seconds = 1.0 / 60)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return;
            Step(seconds);
        }

        if (!condition())
            throw new TimeoutException($"Condition not met within {maxFrames} frames");
    }
}
