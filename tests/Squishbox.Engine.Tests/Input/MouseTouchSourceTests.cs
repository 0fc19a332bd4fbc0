/*
 * Checks how MouseTouchSource turns mouse buttons into touches, the left button as finger 0 and
 * the right as finger 1. Tests using Frame share one ManualMouseSource and one source, and each
 * call stands for one frame, so the order of calls is the scenario. Cases that need button events
 * within a single frame use their own small mouse classes and poll directly.
 */
using System.Numerics;
using Squishbox.Engine.Input;

namespace Squishbox.Engine.Tests.Input;

public class MouseTouchSourceTests
{
    private readonly ManualMouseSource _mouse = new();
    private readonly MouseTouchSource _touches;

    public MouseTouchSourceTests() => _touches = new MouseTouchSource(_mouse);

    /// <summary>
    /// The mouse must be set before the poll, which reads it. The touches are copied to an array so
    /// that a result can still be checked after later frames.
    /// </summary>
    private Touch[] Frame(float x, float y, bool left = false, bool right = false)
    {
        _mouse.Set(new Vector2(x, y), left, right);
        _touches.PollInput();
        return Enumerable.Range(0, _touches.TouchCount).Select(_touches.GetTouch).ToArray();
    }

    [Fact]
    public void Left_button_press_drag_hold_release_is_one_finger_zero_touch()
    {
        Assert.Empty(Frame(10, 10));

        Assert.Equal([new Touch(0, new(10, 10), Vector2.Zero, TouchPhase.Began)], Frame(10, 10, left: true));
        // The delta is measured from the previous frame: (15 - 10, 22 - 10) = (5, 12).
        Assert.Equal([new Touch(0, new(15, 22), new(5, 12), TouchPhase.Moved)], Frame(15, 22, left: true));
        Assert.Equal([new Touch(0, new(15, 22), Vector2.Zero, TouchPhase.Stationary)], Frame(15, 22, left: true));
        // The release frame reports the new position but a zero delta, although the mouse moved by
        // (3, -2).
        Assert.Equal([new Touch(0, new(18, 20), Vector2.Zero, TouchPhase.Ended)], Frame(18, 20));
        Assert.Empty(Frame(18, 20));
    }

    [Fact]
    public void Both_buttons_are_two_fingers_with_their_own_phases()
    {
        Frame(0, 0, left: true);
        var pressRight = Frame(4, 0, left: true, right: true);
        // The mouse moved by 4 while the right button went down, so finger 0 reports the movement
        // and finger 1 starts with a zero delta.
        Assert.Equal([TouchPhase.Moved, TouchPhase.Began], pressRight.Select(t => t.Phase));
        Assert.Equal([0, 1], pressRight.Select(t => t.FingerId));
        Assert.Equal(new Vector2(4, 0), pressRight[0].Delta);
        Assert.Equal(Vector2.Zero, pressRight[1].Delta);

        var dragBoth = Frame(4, 6, left: true, right: true);
        Assert.All(dragBoth, t => Assert.Equal((TouchPhase.Moved, new Vector2(0, 6)), (t.Phase, t.Delta)));

        var releaseLeft = Frame(4, 6, right: true);
        // An ended touch is still listed for the frame of its release and disappears in the next
        // one. The other finger keeps its id, so finger 1 then sits at index 0.
        Assert.Equal([(0, TouchPhase.Ended), (1, TouchPhase.Stationary)], releaseLeft.Select(t => (t.FingerId, t.Phase)));

        var releaseRight = Frame(4, 6);
        Assert.Equal([(1, TouchPhase.Ended)], releaseRight.Select(t => (t.FingerId, t.Phase)));
    }

    [Fact]
    public void Right_button_alone_is_finger_one()
    {
        Assert.Equal([new Touch(1, new(3, 3), Vector2.Zero, TouchPhase.Began)], Frame(3, 3, right: true));
        Assert.Equal([new Touch(1, new(3, 3), Vector2.Zero, TouchPhase.Ended)], Frame(3, 3));
    }

    [Fact]
    public void A_click_inside_one_frame_begins_and_ends_in_the_next_frame()
    {
        var quick = new QuickClickMouse();
        var source = new MouseTouchSource(quick);
        // Down and up are both true in this poll. Only the beginning is reported; the end has to
        // wait for the next poll, so that one frame never shows two phases for a finger.
        source.PollInput();
        Assert.Equal(TouchPhase.Began, source.GetTouch(0).Phase);
        // The mouse reports no events from here on, so the Ended phase below can come only from
        // what the source remembered.
        quick.Pressed = false;
        source.PollInput();
        Assert.Equal((1, TouchPhase.Ended), (source.TouchCount, source.GetTouch(0).Phase));
        source.PollInput();
        Assert.Equal(0, source.TouchCount);
    }

    [Fact]
    public void A_release_and_a_new_press_inside_one_frame_end_the_touch_and_begin_a_new_one()
    {
        var mouse = new EventMouse { Down = true, Held = true };
        var source = new MouseTouchSource(mouse);
        source.PollInput();
        Assert.Equal(TouchPhase.Began, source.GetTouch(0).Phase);

        // Up and down again between two polls (a quick double click): still held at the poll.
        mouse.Up = true;
        // Down, Held and Up are all true now. The release wins this frame, and the new press has
        // to wait.
        source.PollInput();
        Assert.Equal((1, TouchPhase.Ended), (source.TouchCount, source.GetTouch(0).Phase));
        // Only Held stays true, so the new touch begins without a fresh down event.
        mouse.Up = mouse.Down = false;
        source.PollInput();
        Assert.Equal((1, TouchPhase.Began), (source.TouchCount, source.GetTouch(0).Phase));
    }

    [Fact]
    public void Cancel_ends_held_fingers_as_canceled_and_a_still_held_button_does_not_restart()
    {
        Frame(1, 1, left: true, right: true);
        // The cancellation shows at the next poll, where both fingers are Canceled although the
        // buttons are held. The poll after that begins new touches for them.
        _touches.CancelAll();
        Assert.Equal([TouchPhase.Canceled, TouchPhase.Canceled], Frame(1, 1, left: true, right: true).Select(t => t.Phase));
        Assert.Equal([TouchPhase.Began, TouchPhase.Began], Frame(1, 1, left: true, right: true).Select(t => t.Phase));
    }

    // The left button's events of the frame, set by the test.
    private sealed class EventMouse : IMouseSource
    {
        public bool Down { get; set; }

        public bool Held { get; set; }

        public bool Up { get; set; }

        public Vector2 Position => Vector2.One;

        public float Scroll => 0f;

        public bool IsButtonDown(MouseButton button) => Down && button == MouseButton.Left;

        public bool IsButtonHeld(MouseButton button) => Held && button == MouseButton.Left;

        public bool IsButtonUp(MouseButton button) => Up && button == MouseButton.Left;
    }

    // Down and up between two polls: pressed and released in the same frame, never held.
    private sealed class QuickClickMouse : IMouseSource
    {
        public bool Pressed { get; set; } = true;

        public Vector2 Position => Vector2.One;

        public float Scroll => 0f;

        public bool IsButtonDown(MouseButton button) => Pressed && button == MouseButton.Left;

        /// <summary>
        /// Stays false even while Pressed is true, so the source has to work from the down and up
        /// events alone.
        /// </summary>
        public bool IsButtonHeld(MouseButton button) => false;

        public bool IsButtonUp(MouseButton button) => Pressed && button == MouseButton.Left;
    }
}
