/*
 * Covers the ways a tween can end early: killed from outside, from its own callback, from another
 * tween's callback, by target, or by a setter that throws. Most tests start MakeLinear, which
 * drives _value and counts endings in _completions, then step the host in frames of 0.05 s and
 * look at the value, the count and the logged errors. xUnit makes a new instance per test, so the
 * fields start fresh.
 */
using Squishbox.Engine.Tweens;

namespace Squishbox.Engine.Tests.Tweens;

public class KillTests
{
    private readonly TweenHost _host = new();
    private float _value;
    private int _completions;

    [Theory]
    [InlineData(false, 2.5f)]
    [InlineData(true, 10f)]
    public void Kill_leaves_the_value_or_completes_it_once(bool complete, float expected)
    {
        var tween = MakeLinear();
        // Five frames of 0.05 s take a linear run from 0 to 10 over one second to 2.5.
        _host.StepFor(0.25);

        tween.Kill(complete);
        Assert.Equal(expected, _value, 4);
        Assert.Equal(complete ? 1 : 0, _completions);
        Assert.Equal(complete, tween.IsComplete);
        Assert.False(tween.IsPlaying);

        // Killing again must do nothing, even when it asks for completion: a tween stopped at 2.5
        // stays there and its completion callback stays silent.
        tween.Kill(complete: true);
        _host.StepFor(1);
        Assert.Equal(expected, _value, 4);
        Assert.Equal(complete ? 1 : 0, _completions);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_tween_killed_while_it_waits_completes_from_where_the_value_is()
    {
        _value = 4f;
        var tween = MakeLinear().SetDelay(1f);
        _host.Step();

        // The delay has not run out, so completing has to skip the wait and still write the end
        // value and report the end.
        tween.Kill(complete: true);
        Assert.Equal(10f, _value);
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void Completion_runs_once_whatever_follows_the_end()
    {
        var tween = MakeLinear();
        _host.StepFor(0.5);
        _host.Step(0.1); // a frame that overshoots the end
        _host.Step(0.1);
        // Both calls ask for completion, so if either ran the end path again the count would reach
        // 2.
        tween.Kill(complete: true);
        _host.Runner.KillAll(complete: true);

        Assert.Equal(1, _completions);
        Assert.Equal(0, _host.Runner.PlayingCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_killed_inside_its_own_update_callback_stops_there(bool complete)
    {
        var updates = 0;
        // Declared before the tween is built so that the callback can capture it.
        ValueTween<float>? tween = null;
        tween = MakeLinear().OnUpdate(() =>
        {
            // The equality matters: completing raises a fourth update from inside this one, and a
            // test for 3 or more would call Kill again from there. The third frame leaves the
            // value at 3 × 0.5 = 1.5.
            if (++updates == 3)
                tween!.Kill(complete);
        });

        _host.StepFor(0.5);

        Assert.Equal(complete ? 10f : 1.5f, _value, 4);
        Assert.Equal(complete ? 1 : 0, _completions);
        // Completing jumps to the end, which is one more update.
        Assert.Equal(complete ? 4 : 3, updates);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Completion_task_finishes_in_the_next_frame_when_a_tween_is_killed_between_frames()
    {
        var tween = MakeLinear();
        var completion = tween.Completion;
        _host.Step();

        // Kill stops the tween at once, but the task waits for the next frame. It then ends as a
        // success and not as cancelled, and a Completion read afterwards is finished as well.
        tween.Kill();
        Assert.False(completion.IsCompleted);
        _host.Step();
        Assert.True(completion.IsCompletedSuccessfully);
        Assert.True(tween.Completion.IsCompletedSuccessfully);
    }

    [Fact]
    public void Kill_all_of_a_target_stops_only_its_tweens()
    {
        var screen = new object();
        float a = 0f, b = 0f, other = 0f;
        _host.Runner.To(() => a, v => a = v, 1f, 1f).SetTarget(screen);
        _host.Runner.Sequence().Append(_host.Runner.To(() => b, v => b = v, 1f, 1f)).SetTarget(screen);
        _host.Runner.To(() => other, v => other = v, 1f, 1f).SetTarget(new object());
        _host.StepFor(0.25);
        Assert.True(_host.Runner.IsTweening(screen));

        // The count is 2, not 3: the sequence counts once and the tween inside it is not counted
        // on its own.
        Assert.Equal(2, _host.Runner.KillAll(screen));
        Assert.False(_host.Runner.IsTweening(screen));
        var (frozenA, frozenB) = (a, b);
        _host.StepFor(0.25);

        Assert.Equal((frozenA, frozenB), (a, b));
        // The untargeted-by-this-call tween shares the duration and ease of the first, so being
        // ahead of the frozen value proves it kept running.
        Assert.True(other > frozenA);
        Assert.Equal(1, _host.Runner.PlayingCount);
    }

    [Fact]
    public void A_target_that_throws_kills_only_its_tween_and_is_not_touched_again()
    {
        var disposed = false;
        var writesAfterDispose = 0;
        var gone = _host.Runner.To(() => 0f, _ =>
        {
            // The setter accepts the first frame and throws from then on, like a target that went
            // away mid-tween.
            if (disposed)
            {
                writesAfterDispose++;
                throw new ObjectDisposedException("screen");
            }
        }, 1f, 1f);
        var healthy = MakeLinear();
        _host.Step();

        disposed = true;
        _host.StepFor(0.5);

        // Ten more frames pass, yet one failed write and one logged error are expected, with the
        // tween stopped but not complete.
        Assert.Equal(1, writesAfterDispose);
        Assert.False(gone.IsPlaying);
        Assert.False(gone.IsComplete);
        Assert.True(healthy.IsPlaying);
        Assert.Single(_host.Errors);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_tween_goes_on()
    {
        var tween = MakeLinear().OnUpdate(() => throw new InvalidOperationException("boom"));
        _host.StepFor(1);

        Assert.True(tween.IsComplete);
        Assert.Equal(1, _completions);
        // One second is 20 frames, and the callback throws in each, the final one included.
        Assert.Equal(20, _host.Errors.Count);
    }

    [Fact]
    public void Killing_another_tween_from_a_callback_stops_it_in_that_frame()
    {
        var later = 0f;
        ValueTween<float>? victim = null;
        // The victim is made after its killer, hence the null check. It should get no write at
        // all, so the kill has to count before the victim's turn in the same frame.
        MakeLinear().OnUpdate(() => victim?.Kill());
        victim = _host.Runner.To(() => later, v => later = v, 1f, 1f);
        _host.StepFor(0.5);

        Assert.Equal(0f, later);
        Assert.False(victim.IsPlaying);
    }

    /// <summary>
    /// Each frame of 0.05 s adds 0.5 when the value starts at 0; the start is whatever _value holds
    /// once the tween begins.
    /// </summary>
    private ValueTween<float> MakeLinear() =>
        _host.Runner.To(() => _value, v => _value = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => _completions++);
}
