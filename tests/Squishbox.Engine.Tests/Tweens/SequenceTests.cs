/*
 * Checks that a sequence plays tweens, pauses and callbacks at the right place on one timeline,
 * however long the frames are. Fade, Scale and Move make tweens over the fields, Record notes a
 * name with the current game time, and AssertAt looks that entry up again. The tests build a
 * sequence, step the host, and compare the fields and the event list. Later tests cover killing,
 * completion from inside a step, and nesting, where a sequence loses control over itself once
 * another one holds it.
 */
using System.Numerics;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Tweens;

namespace Squishbox.Engine.Tests.Tweens;

public class SequenceTests
{
    private readonly TweenHost _host = new();
    /// <summary>
    /// Order shows which step ran first within a frame; the time shows in which frame it ran.
    /// </summary>
    private readonly List<(string Name, double At)> _events = [];
    private Color _color = Color.White.WithAlpha(0f);
    private float _scale = 1f;
    private Vector2 _position;

    [Fact]
    public void Steps_intervals_and_callbacks_run_in_order_on_game_time()
    {
        var sequence = _host.Runner.Sequence()
            .Append(Fade(Color.White, 0.2f))
            .Append(Scale(0.85f, 0.3f))
            .AppendCallback(() => Record("press"))
            .AppendInterval(0.5f)
            .Append(Move(new Vector2(300f, 0f), 1f).OnUpdate(() => Record("move")))
            .AppendInterval(0.5f)
            .AppendCallback(() => Record("lift"))
            .Append(Scale(1f, 0.3f))
            .Append(Fade(Color.White.WithAlpha(0f), 0.2f))
            .AppendInterval(2f)
            .AppendCallback(() =>
            {
                Record("restart");
                _host.Runner.Sequence().AppendCallback(() => Record("next run"));
            })
            .OnComplete(() => Record("complete"));
        // The steps add up to 0.2 + 0.3 + 0.5 + 1 + 0.5 + 0.3 + 0.2 + 2 = 5.
        Assert.Equal(5f, sequence.Duration, 5);

        _host.StepFor(0.1);
        // Half of the fade under the default out-quad ease gives 1 - 0.5² = 0.75.
        Assert.Equal(0.75f, _color.A, 4);
        _host.StepFor(0.4);
        Assert.Equal((Color.White, 0.85f), (_color, _scale));
        _host.StepFor(1.0);
        // At 1.5 s the move, which began at 1.0 s, is half done: 0.75 × 300 = 225.
        Assert.Equal(225f, _position.X, 2);
        // This reaches 2.65 s, halfway through the scale-back: 0.85 + 0.15 × 0.75 = 0.9625.
        _host.StepFor(1.15);
        // The scale-back starts from where the previous step left it.
        Assert.Equal(0.9625f, _scale, 4);
        _host.StepFor(0.35);
        Assert.Equal(Color.White.WithAlpha(0f), _color);
        // Runs one frame past the end at 5 s, because the sequence made in the last callback
        // starts in the following frame.
        _host.StepFor(2.05);

        var names = _events.Select(e => e.Name).ToArray();
        // The move reports 21 times: frames from 1.0 s to 2.0 s in steps of 0.05 s, counting both
        // the frame it starts in and the one it ends in.
        string[] expected = ["press", .. Enumerable.Repeat("move", 21), "lift", "restart", "complete", "next run"];
        Assert.Equal(expected, names);
        AssertAt("press", 0.5);
        Assert.Equal(1.0, _events.First(e => e.Name == "move").At, 5);
        Assert.Equal(2.0, _events.Last(e => e.Name == "move").At, 5);
        AssertAt("lift", 2.5);
        AssertAt("restart", 5.0);
        AssertAt("complete", 5.0);
        AssertAt("next run", 5.05);
        Assert.Equal((1f, new Vector2(300f, 0f)), (_scale, _position));
    }

    [Fact]
    public void A_long_frame_runs_every_due_step_in_timeline_order()
    {
        // The cap on the frame time is raised so that the 1.5 s and 3 s steps below can pass
        // whole.
        var host = new TweenHost(new GameHostOptions { MaximumDeltaTime = 10f });
        var order = new List<string>();
        var value = 0f;
        host.Runner.Sequence()
            .AppendCallback(() => order.Add("a"))
            .Append(host.Runner.To(() => value, v => value = v, 1f, 0.2f).OnComplete(() => order.Add($"tween {value}")))
            .AppendCallback(() => order.Add("b"))
            .AppendInterval(1f)
            .AppendCallback(() => order.Add("c"))
            .Append(host.Runner.To(() => value, v => value = v, 5f, 0.5f).SetDelay(0.5f).OnUpdate(() => order.Add($"update {value}")))
            .AppendCallback(() => order.Add("d"));

        // The callback c is due at 0.2 + 1 = 1.2 s and runs; the tween after it waits another 0.5
        // s, until 1.7 s, so it gives no update yet.
        host.Step(1.5);
        Assert.Equal(["a", "tween 1", "b", "c"], order);

        // A single frame covers the delayed tween's start and end, so it updates once, at its end
        // value, before d.
        host.Step(3);
        Assert.Equal(["a", "tween 1", "b", "c", "update 5", "d"], order);
    }

    [Fact]
    public void Join_runs_beside_the_last_step_and_insert_places_at_a_time()
    {
        var opacity = 0f;
        var sequence = _host.Runner.Sequence()
            .AppendInterval(0.5f)
            .Append(Move(new Vector2(0f, 100f), 1f).SetEase(Ease.Linear))
            .Join(_host.Runner.To(() => opacity, v => opacity = v, 1f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => Record("quarter"))
            .Insert(0f, Scale(2f, 0.25f).SetEase(Ease.Linear));
        // The joined tween starts with the move at 0.5 s and ends sooner, and the inserted steps
        // lie within the first half second, so none of them lengthens the timeline.
        Assert.Equal(1.5f, sequence.Duration);

        _host.StepFor(0.25);
        Assert.Equal(2f, _scale);
        AssertAt("quarter", 0.25);

        // At 0.75 s both have run for 0.25 s: a quarter of the one-second move gives 25, half of
        // the 0.5 s fade gives 0.5.
        _host.StepFor(0.5);
        Assert.Equal(25f, _position.Y, 3);
        Assert.Equal(0.5f, opacity, 4);
        _host.StepFor(0.75);
        Assert.Equal((100f, 1f), (_position.Y, opacity));
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void A_sequence_update_callback_runs_every_frame_it_plays()
    {
        var updates = 0;
        _host.Runner.Sequence().AppendInterval(0.5f).AppendCallback(() => { }).SetDelay(0.1f).OnUpdate(() => updates++);
        _host.StepFor(1);

        // 0.1 s of delay is not played; 0.5 s of timeline is 11 frames, its start and end included.
        Assert.Equal(11, updates);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_a_sequence_stops_or_finishes_what_it_has_left(bool complete)
    {
        var completions = 0;
        var move = Move(new Vector2(100f, 0f), 1f).SetEase(Ease.Linear);
        var sequence = _host.Runner.Sequence()
            .AppendCallback(() => Record("start"))
            .Append(move)
            .AppendCallback(() => Record("end"))
            .Append(Scale(3f, 1f))
            .OnComplete(() => completions++);
        // Taken while the tween still plays, to show that a waiter is released even when the
        // sequence is killed without completing.
        var moveDone = move.Completion;
        _host.StepFor(0.5);

        // At 0.5 s the move stands at 50. Completing runs what is left in order: the move to 100,
        // the end callback, the scale to 3, and then the completion callback.
        sequence.Kill(complete);
        Assert.Equal(complete ? ["start", "end"] : ["start"], _events.Select(e => e.Name));
        Assert.Equal(complete ? 100f : 50f, _position.X, 3);
        Assert.Equal(complete ? 3f : 1f, _scale);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.False(move.IsPlaying);
        Assert.Equal(complete, move.IsComplete);

        _host.StepFor(2);
        Assert.True(moveDone.IsCompletedSuccessfully);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.Equal(complete ? 2 : 1, _events.Count);
    }

    [Fact]
    public void A_sequence_completed_from_inside_its_own_step_finishes_once()
    {
        var completions = 0;
        var updates = 0;
        Sequence? sequence = null;
        sequence = _host.Runner.Sequence()
            .Append(Scale(2f, 1f).OnUpdate(() =>
            {
                updates++;
                // The jump to the end updates this tween again, which calls Kill a second time
                // from inside the first call; that nested call must not finish the sequence twice.
                sequence!.Kill(complete: true);
            }))
            .AppendCallback(() => Record("after"))
            .OnComplete(() => completions++);

        _host.StepFor(0.5);

        Assert.Equal((1, 1, 2f), (completions, _events.Count, _scale));
        // The first update asks to complete; the jump to the end is the second and last.
        Assert.Equal(2, updates);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Sequences_nest_and_their_tweens_obey_only_them()
    {
        var inner = _host.Runner.Sequence().Append(Scale(2f, 0.5f)).AppendCallback(() => Record("inner"));
        var outer = _host.Runner.Sequence().AppendInterval(0.25f).Append(inner).AppendCallback(() => Record("outer"));

        // Once appended, the inner sequence refuses to be killed, extended or placed in a second
        // sequence, since its timing now belongs to the outer one.
        Assert.Throws<InvalidOperationException>(() => inner.Kill());
        Assert.Throws<InvalidOperationException>(() => inner.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => inner.Append(_host.Runner.To(() => 0f, _ => { }, 1f, 1f)));
        var loop = _host.Runner.Sequence();
        Assert.Throws<ArgumentException>(() => loop.Append(loop));
        Assert.Throws<InvalidOperationException>(() => _host.Runner.Sequence().Append(inner));
        // The refused calls must leave no trace: the length is still 0.25 + 0.5.
        Assert.Equal(0.75f, outer.Duration);

        _host.StepFor(0.75);
        Assert.Equal(["inner", "outer"], _events.Select(e => e.Name));
        // Both callbacks fall due at 0.75 s, and the inner one goes first because it ends the step
        // before the outer one.
        AssertAt("inner", 0.75);
        // A sequence that has run can no longer be extended.
        Assert.Throws<InvalidOperationException>(() => outer.AppendInterval(1f));
    }

    private ValueTween<Color> Fade(Color to, float duration) =>
        _host.Runner.To(() => _color, c => _color = c, to, duration);

    private ValueTween<float> Scale(float to, float duration) =>
        _host.Runner.To(() => _scale, s => _scale = s, to, duration);

    private ValueTween<Vector2> Move(Vector2 to, float duration) =>
        _host.Runner.To(() => _position, p => _position = p, to, duration);

    private void Record(string name) => _events.Add((name, _host.Now));

    /// <summary>
    /// Single also fails when the event is missing or was recorded twice.
    /// </summary>
    private void AssertAt(string name, double at) => Assert.Equal(at, _events.Single(e => e.Name == name).At, 5);
}
