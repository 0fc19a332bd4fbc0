/*
 * Keeps scaled, unscaled and real time, which the host moves on once per frame through BeginFrame
 * before any handler runs. While InFixedStep is set, DeltaTime gives the fixed step instead of the
 * frame's length, but Time stays put.
 */
namespace Squishbox.Engine.Runtime;

/// <summary>The host's clocks; only <see cref="GameHost"/> advances them.</summary>
public sealed class GameTime : IGameTime
{
    private float _timeScale = 1f;
    private float _frameDeltaTime;

    internal GameTime(float fixedDeltaTime) => FixedDeltaTime = fixedDeltaTime;

    /// <inheritdoc />
    public double Time { get; private set; }

    /// <inheritdoc />
    public double UnscaledTime { get; private set; }

    /// <inheritdoc />
    public double RealTime { get; private set; }

    /// <inheritdoc />
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDeltaTime;

    /// <inheritdoc />
    public float UnscaledDeltaTime { get; private set; }

    /// <inheritdoc />
    public float FixedDeltaTime { get; }

    /// <summary>True while the host runs fixed steps.</summary>
    public bool InFixedStep { get; internal set; }

    /// <inheritdoc />
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            // Zero passes and stops scaled time; a negative scale would run Time backwards.
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _timeScale = value;
        }
    }

    /// <inheritdoc />
    public int FrameCount { get; private set; }

    internal void BeginFrame(double realNow, float unscaledDelta)
    {
        FrameCount++;
        RealTime = realNow;
        UnscaledDeltaTime = unscaledDelta;
        // The scale is read only here, so a change made mid-frame counts from the next frame: 0.1
        // s at scale 0.5 gives 0.05.
        _frameDeltaTime = unscaledDelta * _timeScale;
        UnscaledTime += unscaledDelta;
        Time += _frameDeltaTime;
    }
}
