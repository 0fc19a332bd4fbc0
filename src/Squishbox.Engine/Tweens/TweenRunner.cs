using System.Numerics;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;

namespace Squishbox.Engine.Tweens;

/// <summary>
/// Makes tweens and steps them once per frame. Register it in <see cref="GameHost.Updatables"/>
/// ahead of the game's own updatables, so that they, late update and render all see this frame's
/// values, and completion continuations resume in the same frame's continuations phase.
/// </summary>
/// <remarks>
/// A tween first steps in the frame after the one that created it, by the time elapsed on its
/// clock since then, so where in a frame it is created does not change what it shows. Tweens may
/// be created and killed at any point of a frame, callbacks included; a tween created during a
/// step waits for the next frame. Stepping allocates nothing. Main thread only.
/// </remarks>
public sealed class TweenRunner : IUpdatable
{
    // Accumulated float frame times land a hair short of round numbers.
    private const double DUE_EPSILON = 1e-6;

    private static readonly Func<float, float, float, float> LERP_FLOAT = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector2, Vector2, float, Vector2> LERP_VECTOR2 = Vector2.Lerp;
    private static readonly Func<Vector3, Vector3, float, Vector3> LERP_VECTOR3 = Vector3.Lerp;
    private static readonly Func<Vector4, Vector4, float, Vector4> LERP_VECTOR4 = Vector4.Lerp;
    private static readonly Func<Quaternion, Quaternion, float, Quaternion> SLERP = Quaternion.Slerp;
    private static readonly Func<Color, Color, float, Color> LERP_COLOR = Color.Lerp;
    private static readonly SendOrPostCallback COMPLETE = static source => ((TaskCompletionSource)source!).TrySetResult();

    private readonly IGameTime _time;
    private readonly SynchronizationContext _mainThread;
    private readonly List<Tween> _tweens = [];

    /// <param name="time">The clocks tweens step on.</param>
    /// <param name="mainThread">Where completion tasks complete: the host's <see cref="GameHost.Dispatcher"/>.</param>
    /// <param name="log">Receives errors of callbacks and targets.</param>
    public TweenRunner(IGameTime time, SynchronizationContext mainThread, ILog log)
    {
        _time = time;
        _mainThread = mainThread;
        Log = log;
    }

    /// <summary>Tweens playing on their own (not inside a sequence), waiting ones included.</summary>
    public int PlayingCount
    {
        get
        {
            var count = 0;
            foreach (var tween in _tweens)
            {
                if (IsRootPlaying(tween))
                    count++;
            }

            return count;
        }
    }

    internal ILog Log { get; }

    internal int FrameCount => _time.FrameCount;

    public ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        To(getter, setter, end, duration, LERP_FLOAT);

    public ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        To(getter, setter, end, duration, LERP_VECTOR2);

    public ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        To(getter, setter, end, duration, LERP_VECTOR3);

    public ValueTween<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        To(getter, setter, end, duration, LERP_VECTOR4);

    /// <summary>Turns a rotation along the shorter arc (spherical interpolation).</summary>
    public ValueTween<Quaternion> To(
        Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        To(getter, setter, end, duration, SLERP);

    public ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        To(getter, setter, end, duration, LERP_COLOR);

    /// <summary>
    /// Tweens a value of any type from its value at the start to <paramref name="end"/> over
    /// <paramref name="duration"/> seconds; <paramref name="lerp"/> must accept factors outside
    /// 0..1, which back and elastic eases produce. Pass a static lambda to keep creation cheap.
    /// </summary>
    public ValueTween<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(lerp);
        var tween = new ValueTween<T>(this, getter, setter, end, duration, lerp);
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>An empty sequence to build on; it starts with the tweens and callbacks added in this frame.</summary>
    public Sequence Sequence()
    {
        var sequence = new Sequence(this);
        _tweens.Add(sequence);
        return sequence;
    }

    /// <summary>
    /// Kills every playing tween linked to <paramref name="target"/> by
    /// <see cref="TweenExtensions.SetTarget"/> (tweens inside sequences go with their sequence),
    /// in the order they were made; returns how many. Tweens that their callbacks create meanwhile
    /// are left playing.
    /// </summary>
    public int KillAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillWhere(target, complete);
    }

    /// <summary>Kills every playing tween, in the order they were made; returns how many.</summary>
    public int KillAll(bool complete = false) => KillWhere(null, complete);

    /// <summary>Whether a playing tween is linked to <paramref name="target"/>.</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var tween in _tweens)
        {
            if (IsRootPlaying(tween) && Equals(tween.Target, target))
                return true;
        }

        return false;
    }

    /// <inheritdoc />
    public void Update()
    {
        var frame = _time.FrameCount;
        // Tweens made during the walk are appended past the count and wait for the next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!IsRootPlaying(tween) || tween.CreatedFrame == frame)
                continue;
            try
            {
                tween.Advance(Now(tween.TimeKind) - tween.StartTime + DUE_EPSILON);
            }
            catch (Exception ex)
            {
                Log.Error("Unhandled error in a tween", ex);
                tween.Stop(complete: false);
            }
        }

        RemoveStopped();
    }

    internal double Now(TimeKind kind) => kind switch
    {
        TimeKind.Scaled => _time.Time,
        TimeKind.Unscaled => _time.UnscaledTime,
        _ => _time.RealTime,
    };

    internal void PostCompletion(TaskCompletionSource? source)
    {
        if (source is not null)
            _mainThread.Post(COMPLETE, source);
    }

    private static bool IsRootPlaying(Tween tween) => tween.IsPlaying && tween.Parent is null;

    private int KillWhere(object? target, bool complete)
    {
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!IsRootPlaying(tween) || (target is not null && !Equals(tween.Target, target)))
                continue;
            tween.Stop(complete);
            killed++;
        }

        return killed;
    }

    // In place and in order, so the walk order stays the creation order.
    private void RemoveStopped()
    {
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (IsRootPlaying(tween))
                _tweens[kept++] = tween;
        }

        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
