/*
 * Serves one hand-moved clock as all three times, starting at 1000 seconds, while the deltas and
 * the frame count stay constant, so Advance moves the times and nothing else.
 */
using Squishbox.Engine.Runtime;

namespace Squishbox.Game.Tests.Services.Ads.Fakes;

/// <summary>Game time whose real-time clock the test moves by hand.</summary>
internal sealed class ManualGameTime : IGameTime
{
    public double Time => RealTime;

    public double UnscaledTime => RealTime;

    public double RealTime { get; private set; } = 1000;

    public float DeltaTime => 0;

    public float UnscaledDeltaTime => 0;

    public float FixedDeltaTime => 0.02f;

    public float TimeScale { get; set; } = 1;

    public int FrameCount => 1;

    public void Advance(double seconds) => RealTime += seconds;
}
