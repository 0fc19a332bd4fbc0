namespace Squishbox.Engine.Tweens;

/// <summary>
/// Animates one value, read and written through a getter and a setter, from wherever it is when
/// the tween starts (after its delay) to <see cref="EndValue"/>. The delegates make it agnostic
/// of what owns the value; if the setter or getter throws (its owner is gone), the error is
/// logged and the tween is killed.
/// </summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _start = default!;

    internal ValueTween(
        TweenRunner runner, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(runner, duration)
    {
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        EndValue = end;
    }

    /// <summary>The value the tween ends on.</summary>
    public T EndValue { get; }

    /// <summary>The easing curve; ease-out quadratic unless set.</summary>
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Sets the easing curve; allowed at any time, it shapes the rest of the tween.</summary>
    public ValueTween<T> SetEase(Ease ease)
    {
        if (!Enum.IsDefined(ease))
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease");
        Ease = ease;
        return this;
    }

    private protected override void Begin()
    {
        try
        {
            _start = _getter();
        }
        catch (Exception ex)
        {
            Fail(ex);
        }
    }

    private protected override void Render(double local)
    {
        try
        {
            var progress = Duration > 0f ? (float)(local / Duration) : 1f;
            // The end is set exactly: a lerp at 1 can miss it by a rounding step.
            _setter(progress >= 1f ? EndValue : _lerp(_start, EndValue, Easing.Evaluate(Ease, progress)));
        }
        catch (Exception ex)
        {
            Fail(ex);
        }
    }
}
