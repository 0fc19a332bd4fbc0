/*
 * Checks how TouchPointTracker derives touch phases from the raw points of each frame, and how
 * PreferredTouchSource chooses between it and the mouse. The tracker remembers points between
 * frames, so each Frame call depends on the ones before it.
 */
using System.Numerics;
using Squishbox.Engine.Input;

namespace Squishbox.Engine.Tests.Input;

public class TouchPointTrackerTests
{
    private readonly TouchPointTracker _tracker = new();

    /// <summary>
    /// Points count only between BeginFrame and EndFrame; a call with no points is a frame in which
    /// all fingers are up.
    /// </summary>
    private (int Id, TouchPhase Phase, Vector2 Delta)[] Frame(params (int Id, float X, float Y)[] points)
    {
        _tracker.BeginFrame();
        foreach (var (id, x, y) in points)
            _tracker.AddPoint(id, new Vector2(x, y));
        _tracker.EndFrame();
        return Enumerable.Range(0, _tracker.TouchCount).Select(i => _tracker.GetTouch(i))
            .Select(t => (t.FingerId, t.Phase, t.Delta)).ToArray();
    }

    [Fact]
    public void Points_become_phases_by_id()
    {
        Assert.Equal([(7, TouchPhase.Began, Vector2.Zero)], Frame((7, 0, 0)));
        Assert.Equal([(7, TouchPhase.Moved, new Vector2(2, 1)), (9, TouchPhase.Began, Vector2.Zero)], Frame((7, 2, 1), (9, 5, 5)));
        // Finger 7 is missing from this frame, so it ends, and ended touches are listed after the
        // live ones.
        Assert.Equal([(9, TouchPhase.Stationary, Vector2.Zero), (7, TouchPhase.Ended, Vector2.Zero)], Frame((9, 5, 5)));
        Assert.Equal([(9, TouchPhase.Ended, Vector2.Zero)], Frame());
        Assert.Empty(Frame());
    }

    [Fact]
    public void More_points_than_the_maximum_are_ignored()
    {
        var points = Enumerable.Range(0, TouchPointTracker.MAX_TOUCHES + 3).Select(i => (i, 0f, 0f)).ToArray();
        Assert.Equal(TouchPointTracker.MAX_TOUCHES, Frame(points).Length);
        // The three ignored points were never tracked, so they do not end here either.
        Assert.Equal(TouchPointTracker.MAX_TOUCHES, Frame().Length);
    }

    [Fact]
    public void The_platform_takes_over_from_the_mouse_once_it_reports_a_touch()
    {
        var mouse = new ManualMouseSource();
        var mouseTouches = new MouseTouchSource(mouse);
        var preferred = new PreferredTouchSource(_tracker, mouseTouches);
        mouse.Set(Vector2.Zero, left: true);
        mouseTouches.PollInput();
        Frame();
        Assert.Equal(1, preferred.TouchCount);

        Frame((4, 1, 1));
        mouseTouches.PollInput();
        Assert.Equal(4, preferred.GetTouch(0).FingerId);

        // The first empty frame ends finger 4 and the second leaves the tracker with no touches.
        // The mouse button is still held, yet its touch must not come back.
        Frame();
        Frame();
        mouseTouches.PollInput();
        Assert.Equal(0, preferred.TouchCount);
    }
}
