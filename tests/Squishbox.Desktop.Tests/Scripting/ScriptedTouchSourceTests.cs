/*
 * Runs pointer scripts through ScriptedTouchSource in a headless host and compares the touches of
 * each frame as text. The source and a Recorder are both input pollers, so every step first
 * advances the script and then writes down one line for that frame. A separate test covers the
 * lines that PointerScript.Parse refuses.
 */
using System.Numerics;
using Squishbox.Desktop.Scripting;
using Squishbox.Engine.Input;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Runtime;

namespace Squishbox.Desktop.Tests.Scripting;

public sealed class ScriptedTouchSourceTests
{
    [Fact]
    public void A_script_plays_one_event_per_finger_and_frame_with_held_fingers_stationary()
    {
        var script = PointerScript.Parse("""
            # a tap of finger 1 and a drag of finger 0, both due in the first frame
            0.00 0 100 200 down
            0.00 0 110 200 move
            0.00, 1, 300, 400, began
            0.05 1 300 400 up
            0.05 0 130 210 move
            0.20 0 130 210 up
            """);
        var headless = new HeadlessHost(new MemoryLog());
        var source = new ScriptedTouchSource(script, headless.Host.Time);
        headless.Host.InputPollers.Add(source);
        var frames = new List<string>();
        // Must be added after the source; polled before it, the recorder would see the touches of
        // the previous frame.
        headless.Host.InputPollers.Add(new Recorder(source, frames));

        headless.StepFrames(16, 1.0 / 60);

        Assert.Equal("0 Began (100, 200) | 1 Began (300, 400)", frames[0]);
        // The move was due at 0.00 as well, but finger 0 had already used its one event for that
        // frame on the press.
        Assert.Equal("0 Moved (110, 200) d(10, 0) | 1 Stationary (300, 400)", frames[1]);
        Assert.Equal("0 Stationary (110, 200) | 1 Stationary (300, 400)", frames[2]);
        // At 60 frames a second 0.05 s is frame 3, counting from 0, and 0.20 s is frame 12. The
        // delta runs from the finger's last place: (130, 210) less (110, 200) is (20, 10).
        Assert.Equal("1 Ended (300, 400) | 0 Moved (130, 210) d(20, 10)", frames[3]);
        Assert.Equal("0 Ended (130, 210)", frames[12]);
        Assert.Equal("", frames[13]);
        Assert.True(source.IsFinished);
    }

    [Fact]
    public void Events_after_a_moment_wait_for_it_and_are_timed_from_it()
    {
        var script = PointerScript.Parse("""
            0.00 0 10 10 down
            0.05 0 10 10 up
            after level-ready
            0.10 1 50 50 down
            0.00 1 40 40 down
            """);
        var headless = new HeadlessHost(new MemoryLog());
        var moments = new ScriptMoments();
        var source = new ScriptedTouchSource(script, headless.Host.Time, moments);
        headless.Host.InputPollers.Add(source);
        var frames = new List<string>();
        headless.Host.InputPollers.Add(new Recorder(source, frames));

        // Two seconds are far more than the 0.10 of the last part, so only the unmarked moment can
        // be holding its events back.
        headless.StepFor(2, 0.05);
        Assert.Equal("0 Ended (10, 10)", frames[1]);
        Assert.All(frames.Skip(2), f => Assert.Equal("", f));
        Assert.False(source.IsFinished);

        // Marked a hair before this frame's time, so float sums cannot move an event by a frame.
        moments.Mark(ScriptMoments.LEVEL_READY, headless.Host.Time.UnscaledTime - 0.01);
        moments.Mark(ScriptMoments.LEVEL_READY, 0);
        frames.Clear();
        // The mark lies 0.01 s before the latest frame, so the next two frames come 0.06 and 0.11
        // s after it. The first plays the 0.00 press and the second the 0.10 event.
        headless.StepFrames(4, 0.05);

        // Sorted within their part: the 0.00 press comes first, the 0.10 one turns into a move.
        Assert.Equal(["1 Began (40, 40)", "1 Moved (50, 50) d(10, 10)", "1 Stationary (50, 50)", "1 Stationary (50, 50)"], frames);
        // All events have been played, but finger 1 was never lifted, and the source does not
        // count as finished while it is down.
        Assert.False(source.IsFinished);
    }

    [Theory]
    [InlineData("after")]
    [InlineData("after lunch")]
    [InlineData("after main-screen level-ready")]
    [InlineData("0.1 0 10 10")]
    [InlineData("0.1 0 10 10 hover")]
    [InlineData("-1 0 10 10 down")]
    [InlineData("soon 0 10 10 down")]
    public void A_line_that_is_not_time_finger_x_y_phase_is_refused_with_its_number(string line)
    {
        // A valid first line puts the bad one second, which shows that the reported number counts
        // from 1.
        var error = Assert.Throws<FormatException>(() => PointerScript.Parse("0 0 1 1 down\n" + line));

        Assert.Contains("line 2", error.Message, StringComparison.Ordinal);
    }

    private sealed class Recorder(ScriptedTouchSource source, List<string> frames) : IInputPoller
    {
        public void PollInput()
        {
            var touches = new List<string>();
            for (var i = 0; i < source.TouchCount; i++)
            {
                var t = source.GetTouch(i);
                // The delta is left out when it is zero, so a resting finger reads simply "1
                // Stationary (300, 400)".
                var delta = t.Delta == Vector2.Zero ? "" : $" d({t.Delta.X:0}, {t.Delta.Y:0})";
                touches.Add($"{t.FingerId} {t.Phase} ({t.Position.X:0}, {t.Position.Y:0}){delta}");
            }

            frames.Add(string.Join(" | ", touches));
        }
    }
}
