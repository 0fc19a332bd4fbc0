using System.Runtime.InteropServices;

namespace Squishbox.Engine.Tweens;

/// <summary>
/// A timeline of tweens and callbacks, played as one tween. Steps are placed at times on the
/// timeline (appended at its end, joined to the last step, or inserted anywhere); each step runs
/// when the sequence's time reaches it, and steps due in the same frame run in timeline order
/// (steps at the same time in the order they were added). A tween inside the sequence reads its
/// start value when its own turn comes, not when the sequence is built.
/// </summary>
/// <remarks>
/// Build a sequence in the frame that creates it; it cannot change once it runs or once it is
/// inside another sequence. Killing it without completing kills the tweens it still has running.
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<Step> _steps = [];
    private float _lastStart;

    internal Sequence(TweenRunner runner)
        : base(runner, 0f)
    {
    }

    /// <summary>Adds <paramref name="tween"/> at the current end of the timeline.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Adds <paramref name="tween"/> at the start of the last tween or callback added, to run beside it.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    /// <summary>Adds <paramref name="tween"/> <paramref name="at"/> seconds into the timeline.</summary>
    public Sequence Insert(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureBuildable(at);
        if (tween.Runner != Runner)
            throw new ArgumentException("The tween belongs to another runner", nameof(tween));
        // A sequence inside another cannot take more steps, so containing itself is the only cycle.
        if (tween == this)
            throw new ArgumentException("A sequence cannot contain itself", nameof(tween));

        tween.AttachTo(this);
        Add(new Step(at, tween, null), at + tween.Delay + tween.Duration);
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureBuildable(seconds);
        Duration += seconds;
        return this;
    }

    /// <summary>Adds <paramref name="callback"/> at the current end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Adds <paramref name="callback"/> <paramref name="at"/> seconds into the timeline.</summary>
    public Sequence InsertCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureBuildable(at);
        Add(new Step(at, null, callback), at);
        return this;
    }

    private protected override void Render(double local)
    {
        // The list cannot change once the sequence runs, so the span stays valid across callbacks.
        var steps = CollectionsMarshal.AsSpan(_steps);
        for (var i = 0; i < steps.Length; i++)
        {
            ref var step = ref steps[i];
            if (step.Done)
                continue;
            if (local < step.At)
                break;
            if (step.Tween is { } tween)
            {
                tween.Advance(local - step.At);
                step.Done = !tween.IsPlaying;
            }
            else
            {
                step.Done = true;
                Invoke(step.Callback);
            }

            if (!ShouldGoOn)
                return;
        }
    }

    private protected override void OnKilled()
    {
        foreach (var step in _steps)
            step.Tween?.Stop(complete: false);
    }

    private void Add(Step step, float end)
    {
        // Kept sorted by time; a step joins after those already at its time.
        var index = _steps.Count;
        while (index > 0 && _steps[index - 1].At > step.At)
            index--;
        _steps.Insert(index, step);
        _lastStart = step.At;
        Duration = Math.Max(Duration, end);
    }

    private void EnsureBuildable(float seconds)
    {
        EnsureSetup();
        if (!(seconds >= 0f) || float.IsPositiveInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Expected a finite, non-negative time");
    }

    private struct Step(float at, Tween? tween, Action? callback)
    {
        public readonly float At = at;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
        public bool Done;
    }
}
