using Squishbox.Engine.Async;

namespace Squishbox.Engine.Tweens;

/// <summary>
/// A running animation on game time: a <see cref="ValueTween{T}"/> or a <see cref="Sequence"/>.
/// Made by a <see cref="TweenRunner"/>, which steps it once per frame from the first frame after
/// the one that created it, until it completes or is killed. Its state is a function of the time
/// elapsed on its clock, so a long frame lands where a run of short ones would, with every
/// callback in between fired in timeline order. Main thread only.
/// </summary>
/// <remarks>
/// Set a tween up (delay, clock) in the frame that creates it, with the fluent methods of
/// <see cref="TweenExtensions"/>. A tween added to a sequence belongs to it: the sequence steps
/// and kills it, and it cannot be killed on its own.
/// </remarks>
public abstract class Tween
{
    private Action? _onUpdate;
    private Action? _onComplete;
    private TaskCompletionSource? _completion;
    private TweenState _state;
    private bool _stepped;
    private bool _busy;
    private bool _completeRequested;
    private bool _jumping;

    private protected Tween(TweenRunner runner, float duration)
    {
        Runner = runner;
        Duration = CheckTime(duration, nameof(duration));
        CreatedFrame = runner.FrameCount;
        StartTime = runner.Now(TimeKind.Scaled);
    }

    private enum TweenState
    {
        Waiting,
        Running,
        Complete,
        Killed,
    }

    /// <summary>Seconds from the end of the delay to the end of the tween.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds the tween waits before it starts; its start value is read when they are over.</summary>
    public float Delay { get; private set; }

    /// <summary>The clock a tween steps on; a tween inside a sequence follows the sequence's.</summary>
    public TimeKind TimeKind { get; private set; }

    /// <summary>What the tween animates, for <see cref="TweenRunner.KillAll(object, bool)"/>; none by default.</summary>
    public object? Target { get; private set; }

    /// <summary>True until the tween completes or is killed, including while it waits out its delay.</summary>
    public bool IsPlaying => _state is TweenState.Waiting or TweenState.Running;

    /// <summary>True once the tween reached its end, by time or by <c>Kill(complete: true)</c>.</summary>
    public bool IsComplete => _state == TweenState.Complete;

    /// <summary>
    /// A task that finishes when the tween stops playing: when it completes, and also when it is
    /// killed without completing (check <see cref="IsComplete"/> to tell the two apart), so an
    /// awaiting routine never hangs on an animation that was cut short. The task completes on the
    /// main thread in the continuations phase of the frame in which the tween stopped (of the
    /// next frame if it was killed between frames), never inside a tween's step, so awaiting code
    /// resumes at a predictable point of the frame.
    /// </summary>
    public Task Completion
    {
        get
        {
            if (!IsPlaying)
                return Task.CompletedTask;
            _completion ??= new TaskCompletionSource();
            return _completion.Task;
        }
    }

    internal TweenRunner Runner { get; }

    internal Sequence? Parent { get; private set; }

    internal int CreatedFrame { get; }

    /// <summary>The tween's clock reading in the frame that created it.</summary>
    internal double StartTime { get; private set; }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end, as if its time
    /// had run out: the end value is set, a sequence runs every step and callback it had left, in
    /// order, and the completion callback runs once. Without, the values stay where they are and no
    /// completion callback runs. Killing a tween that is no longer playing does nothing. Called from
    /// a callback of the tween itself (or of a tween inside it), the jump to the end happens as soon
    /// as that callback returns.
    /// </summary>
    /// <exception cref="InvalidOperationException">The tween belongs to a sequence.</exception>
    public void Kill(bool complete = false)
    {
        if (Parent is not null)
            throw new InvalidOperationException("A tween inside a sequence is killed with its sequence");
        Stop(complete);
    }

    internal void Stop(bool complete)
    {
        if (!IsPlaying)
            return;
        if (complete)
        {
            // Inside its own step (a callback of this tween or of one it contains) the jump
            // waits until the callback returns, so the step never runs into itself.
            if (_busy)
                _completeRequested = true;
            else
                Advance((double)Delay + Duration);
            return;
        }

        _state = TweenState.Killed;
        OnKilled();
        Runner.PostCompletion(_completion);
    }

    /// <summary>Moves the tween to <paramref name="elapsed"/> seconds after its start, delay included.</summary>
    internal void Advance(double elapsed)
    {
        if (!IsPlaying || _busy)
            return;
        _busy = true;
        try
        {
            Step(elapsed);
            if (IsPlaying && _completeRequested)
            {
                _jumping = true;
                Step((double)Delay + Duration);
            }
        }
        finally
        {
            _busy = false;
            _jumping = false;
            _completeRequested = false;
        }
    }

    internal void ConfigureDelay(float seconds)
    {
        EnsureSetup();
        Delay = CheckTime(seconds, nameof(seconds));
    }

    internal void ConfigureTimeKind(TimeKind kind)
    {
        EnsureSetup();
        if (!Enum.IsDefined(kind))
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown clock");
        if (CreatedFrame != Runner.FrameCount)
            throw new InvalidOperationException("A tween's clock is chosen in the frame that creates it");
        TimeKind = kind;
        StartTime = Runner.Now(kind);
    }

    internal void ConfigureTarget(object? target) => Target = target;

    internal void AddUpdateCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _onUpdate += callback;
    }

    internal void AddCompleteCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _onComplete += callback;
    }

    internal void AttachTo(Sequence parent)
    {
        EnsureSetup();
        Parent = parent;
    }

    /// <summary>Called once, when the delay is over and before the first <see cref="Render"/>.</summary>
    private protected virtual void Begin()
    {
    }

    /// <summary>Shows the tween at <paramref name="local"/> seconds after its delay (0 to <see cref="Duration"/>).</summary>
    private protected abstract void Render(double local);

    /// <summary>Called once when the tween is killed without completing.</summary>
    private protected virtual void OnKilled()
    {
    }

    /// <summary>
    /// False once the tween should stop its current step: it was killed, or asked to jump to its
    /// end (which the jump itself ignores).
    /// </summary>
    private protected bool ShouldGoOn => IsPlaying && (_jumping || !_completeRequested);

    /// <summary>Kills the tween because its target failed; the error is logged, the frame goes on.</summary>
    private protected void Fail(Exception error)
    {
        Runner.Log.Error($"A tween of {Target?.GetType().Name ?? "no target"} failed and was killed", error);
        Stop(complete: false);
    }

    private protected void Invoke(Action? callback)
    {
        if (callback is null)
            return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Runner.Log.Error("Unhandled error in a tween callback", ex);
        }
    }

    private protected void EnsureSetup()
    {
        if (!IsPlaying || _stepped || Parent is not null)
            throw new InvalidOperationException(
                "A tween is set up before it first runs and before it is added to a sequence");
    }

    private void Step(double elapsed)
    {
        _stepped = true;
        var local = elapsed - Delay;
        if (local < 0)
            return;
        if (_state == TweenState.Waiting)
        {
            _state = TweenState.Running;
            Begin();
            if (!ShouldGoOn)
                return;
        }

        var finished = local >= Duration;
        Render(finished ? Duration : local);
        if (!ShouldGoOn)
            return;
        Invoke(_onUpdate);
        if (!ShouldGoOn || !finished)
            return;
        _state = TweenState.Complete;
        Invoke(_onComplete);
        Runner.PostCompletion(_completion);
    }

    private static float CheckTime(float seconds, string name)
    {
        if (!(seconds >= 0f) || float.IsPositiveInfinity(seconds))
            throw new ArgumentOutOfRangeException(name, seconds, "Expected a finite, non-negative number of seconds");
        return seconds;
    }
}
