/*
 * Checks how a single tween moves a value over time: its ease, delay, clock, value type, and the
 * frame in which it starts and ends. The tests pass a getter and a setter over a local variable to
 * the runner, step the host by exact amounts and compare the variable with the curve's value at
 * that time. One test awaits several tweens to check when and on which thread the waiting code
 * goes on.
 */
using System.Numerics;
using Squishbox.Engine.Async;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Tweens;

namespace Squishbox.Engine.Tests.Tweens;

public class ValueTweenTests
{
    private readonly TweenHost _host = new();

    [Theory]
    [InlineData(null, 0.25, 4.375)]
    [InlineData(null, 0.5, 7.5)]
    [InlineData(Ease.Linear, 0.25, 2.5)]
    [InlineData(Ease.Linear, 0.75, 7.5)]
    [InlineData(Ease.InQuad, 0.5, 2.5)]
    public void Float_tween_follows_its_ease_on_game_time(Ease? ease, double at, float expected)
    {
        var value = 0f;
        var tween = _host.Runner.To(() => value, v => value = v, 10f, 1f);
        // Without an ease the tween keeps its default, so those rows hold out-quad values: at 0.25
        // s, 10 × (1 - 0.75²) = 4.375.
        if (ease is { } chosen)
            tween.SetEase(chosen);

        _host.StepFor(at);
        Assert.Equal(expected, value, 4);
        Assert.True(tween.IsPlaying);

        _host.StepFor(1 - at);
        // Compared without a precision, because the last frame must set the end value itself and
        // not something near it.
        Assert.Equal(10f, value);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void Default_ease_is_out_quad() =>
        Assert.Equal(Ease.OutQuad, _host.Runner.To(() => 0f, _ => { }, 1f, 1f).Ease);

    [Fact]
    public void A_tween_waits_out_its_delay_and_starts_from_the_value_it_finds_then()
    {
        var value = 0f;
        var writes = 0;
        _host.Runner.To(() => value, v => { value = v; writes++; }, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        _host.StepFor(0.45);
        Assert.Equal(0, writes);
        // Changed during the wait, after the tween was made. At 1.0 s the tween is half done, and
        // 5 + (10 - 5) / 2 = 7.5 holds only if it reads its start when the delay ends; a start of
        // 0 would give 5.
        value = 5f;

        _host.StepFor(1.0 - 0.45);
        Assert.Equal(7.5f, value, 4);
    }

    [Theory]
    [InlineData(0.4)]
    [InlineData(0.5)]
    [InlineData(0.6)]
    public void Out_bounce_growth_is_at_its_curve_half_way_and_lands_on_time(double duration)
    {
        var scale = 0.3f;
        // The cast makes 0.6 slightly larger than the double the host is stepped by, and the tween
        // must still end in the frame at 0.6 s and not one later.
        var tween = _host.Runner.To(() => scale, v => scale = v, 1f, (float)duration).SetEase(Ease.OutBounce);

        _host.StepFor(duration / 2);
        // Out-bounce is 0.765625 at half time, applied here to the 0.7 between start and end.
        Assert.Equal(0.3f + 0.7f * 0.765625f, scale, 4);

        // Stops one frame short of the end, so that the single step after it shows the exact frame
        // of completion.
        _host.StepFor(duration / 2 - TweenHost.FRAME);
        Assert.False(tween.IsComplete);
        _host.Step();
        Assert.True(tween.IsComplete);
        Assert.Equal(1f, scale);
    }

    [Fact]
    public void Three_axis_tweens_awaited_together_resume_in_the_frame_the_longest_ends()
    {
        var scale = new Vector3(0.3f);
        // The tweens write separate components of one captured vector, so their different lengths
        // do not disturb each other.
        Tween[] tweens =
        [
            _host.Runner.To(() => scale.X, x => scale.X = x, 1f, 0.4f).SetEase(Ease.OutBounce),
            _host.Runner.To(() => scale.Y, y => scale.Y = y, 1f, 0.6f).SetEase(Ease.OutBounce),
            _host.Runner.To(() => scale.Z, z => scale.Z = z, 1f, 0.5f).SetEase(Ease.OutBounce),
        ];
        double? resumedAt = null;
        bool? onMainThread = null;

        async Task GrowAsync()
        {
            await Task.WhenAll(tweens.Select(t => t.Completion));
            resumedAt = _host.Now;
            onMainThread = _host.Host.Dispatcher.IsMainThread;
        }

        Task routine;
        // An async method runs up to its first unfinished await in the caller, so starting it
        // inside this scope lets the await pick up the dispatcher. The code after it is then
        // expected on the main thread.
        using (Squishbox.Engine.Async.MainThreadDispatcher.Enter(_host.Host.Dispatcher))
            routine = GrowAsync();

        _host.StepFor(0.55);
        // At 0.55 s x and z have ended, at 0.4 s and 0.5 s, but y needs 0.6 s, so the waiting code
        // must not have gone on. Comparing y with itself leaves it unchecked on purpose of x and z
        // alone.
        Assert.Null(resumedAt);
        Assert.Equal(new Vector3(1f, scale.Y, 1f), scale);

        _host.StepFor(0.05);
        Assert.True(routine.IsCompletedSuccessfully);
        Assert.Equal(0.6, resumedAt!.Value, 5);
        Assert.True(onMainThread);
        Assert.Equal(Vector3.One, scale);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_tweens_but_not_unscaled_ones()
    {
        float scaled = 0f, unscaled = 0f;
        _host.Runner.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        _host.Runner.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetTimeKind(TimeKind.Unscaled);

        _host.StepFor(0.2);
        _host.Host.Time.TimeScale = 0f;
        _host.StepFor(0.3);
        Assert.Equal(0.2f, scaled, 4);
        Assert.Equal(0.5f, unscaled, 4);

        // The scaled clock gained 0.2 s, then nothing, then 0.4 × 0.5 = 0.2 s, which makes 0.4.
        // The unscaled one counts 0.2 + 0.3 + 0.4 = 0.9.
        _host.Host.Time.TimeScale = 0.5f;
        _host.StepFor(0.4);
        Assert.Equal(0.4f, scaled, 4);
        Assert.Equal(0.9f, unscaled, 4);
    }

    [Fact]
    public void Colour_and_rotation_tweens_interpolate_their_type()
    {
        var color = Color.White.WithAlpha(0f);
        var rotation = Quaternion.Identity;
        var quarterTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        _host.Runner.To(() => color, c => color = c, Color.White, 0.2f).SetEase(Ease.Linear);
        _host.Runner.To(() => rotation, r => rotation = r, quarterTurn, 1f).SetEase(Ease.Linear);

        _host.StepFor(0.1);
        Assert.Equal(0.5f, color.A, 4);
        // Start and end differ only in alpha, so red has to stay at 1 throughout.
        Assert.Equal(1f, color.R);

        _host.StepFor(0.4);
        var halfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        // A dot product near 1 means nearly the same rotation. After 0.5 s of one second the
        // quarter turn is half done, which is 45 degrees.
        Assert.True(Quaternion.Dot(halfTurn, rotation) > 0.99999f, $"{rotation} is not {halfTurn}");
        Assert.Equal(Color.White, color);
    }

    [Fact]
    public void A_tween_made_during_a_frame_starts_in_the_next_one_on_its_clock()
    {
        var second = 0f;
        Tween? made = null;
        // The new tween is made while the runner is working through a frame, at 0.1 s.
        _host.Runner.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() =>
            made = _host.Runner.To(() => second, v => second = v, 1f, 0.5f).SetEase(Ease.Linear));

        _host.StepFor(0.1);
        Assert.NotNull(made);
        Assert.Equal(0f, second);

        // From 0.1 s to 0.35 s is half of its 0.5 s, so the first frame after its creation counts
        // in full.
        _host.StepFor(0.25);
        Assert.Equal(0.5f, second, 4);
    }

    [Fact]
    public void Zero_duration_sets_the_end_value_in_the_next_frame()
    {
        var value = 0f;
        var completions = 0;
        _host.Runner.To(() => value, v => value = v, 3f, 0f).OnComplete(() => completions++);

        // One frame is enough, and the completion callback runs in it as for any other length.
        _host.Step();
        Assert.Equal(3f, value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Timing_is_fixed_once_a_tween_has_run_and_bad_times_are_refused()
    {
        var tween = _host.Runner.To(() => 0f, _ => { }, 1f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetDelay(-1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => _host.Runner.To(() => 0f, _ => { }, 1f, float.NaN));

        // One frame fixes the timing; delay and clock can no longer be changed, even though the
        // tween still plays.
        _host.Step();
        Assert.Throws<InvalidOperationException>(() => tween.SetDelay(0.1f));
        Assert.Throws<InvalidOperationException>(() => tween.SetTimeKind(TimeKind.Unscaled));
    }
}
