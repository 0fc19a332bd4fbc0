/*
 * Checks how mouse and touch input is turned into pointer down, move and up events. Each test
 * feeds a hand-driven source, calls Tick once per frame and compares the text lines that Listen's
 * handlers add to one shared list. Since the three kinds of event share that list, the assertions
 * cover their order as well as their values. xUnit creates a new instance for each test, so the
 * list starts empty.
 */
using System.Numerics;
using Services.Input;
using Services.Input.Data;
using Squishbox.Engine.Input;

namespace Squishbox.Game.Tests.Services.Input;

public class InputProvidersTests
{
    private readonly List<string> _events = [];

    private void Listen(IInputEventsProvider provider)
    {
        provider.SetPointerDownEventHandler(p => _events.Add(Describe("down", p)));
        provider.SetPointerMoveEventHandler(p => _events.Add(Describe("move", p)));
        provider.SetPointerUpEventHandler(p => _events.Add(Describe("up", p)));
    }

    /// <summary>
    /// Writes the pointer as one comparable line: id 0 at (14,7,0) moved by 4 becomes "move 0
    /// (14,7,0) d(4,0,0)".
    /// </summary>
    private static string Describe(string kind, InputPointer p) =>
        $"{kind} {p.Id} ({p.Position.X},{p.Position.Y},{p.Position.Z}) d({p.Delta.X},{p.Delta.Y},{p.Delta.Z})";

    [Fact]
    public void Mouse_press_is_a_down_and_a_zero_move_in_one_frame_then_moves_while_held_then_an_up()
    {
        var mouse = new ManualMouseSource();
        var provider = new MouseInputEventsProvider(mouse);
        Listen(provider);

        // The hover at x=5 gives nothing, and the press at 10 reports a zero delta although the
        // mouse came from 5. Holding still gives a zero move, and going from 10 to 14 gives a
        // delta of 4. The release at 20 is an up at the new position with no move for the last 6
        // units, and the hover at 25 is silent again.
        foreach (var (x, held) in new[] { (5f, false), (10f, true), (10f, true), (14f, true), (20f, false), (25f, false) })
        {
            mouse.Set(new Vector2(x, 7), left: held);
            provider.Tick();
        }

        Assert.Equal(
        [
            "down 0 (10,7,0) d(0,0,0)", "move 0 (10,7,0) d(0,0,0)",
            "move 0 (10,7,0) d(0,0,0)",
            "move 0 (14,7,0) d(4,0,0)",
            "up 0 (20,7,0) d(0,0,0)",
        ], _events);
    }

    [Fact]
    public void Mouse_other_buttons_are_not_the_pointer()
    {
        var mouse = new ManualMouseSource();
        var provider = new MouseInputEventsProvider(mouse);
        Listen(provider);
        mouse.Set(Vector2.One, right: true, middle: true);
        provider.Tick();

        Assert.Empty(_events);
    }

    [Fact]
    public void Touches_map_by_phase_in_platform_order_with_a_zero_move_for_a_resting_finger()
    {
        var touches = new ScriptedTouches();
        var provider = new TouchInputEventsProvider(touches);
        Listen(provider);
        // A frame without touches comes first and must add nothing to the expected list.
        touches.Frame = [];
        provider.Tick();
        // The ids are neither sorted nor equal to the indexes, so the expected lines show that
        // events follow the array order and carry the touch's own id. Ended and Canceled both come
        // out as an up.
        touches.Frame =
        [
            new Touch(2, new Vector2(1, 2), Vector2.Zero, TouchPhase.Began),
            new Touch(0, new Vector2(3, 4), new Vector2(1, -1), TouchPhase.Moved),
            new Touch(5, new Vector2(6, 6), Vector2.Zero, TouchPhase.Stationary),
            new Touch(7, new Vector2(8, 9), Vector2.Zero, TouchPhase.Ended),
            new Touch(9, new Vector2(1, 1), Vector2.Zero, TouchPhase.Canceled),
        ];
        provider.Tick();

        Assert.Equal(
        [
            "down 2 (1,2,0) d(0,0,0)",
            "move 0 (3,4,0) d(1,-1,0)",
            "move 5 (6,6,0) d(0,0,0)",
            "up 7 (8,9,0) d(0,0,0)",
            "up 9 (1,1,0) d(0,0,0)",
        ], _events);
    }

    [Fact]
    public void Mouse_fingers_reach_the_touch_provider_as_pointers_0_and_1()
    {
        var mouse = new ManualMouseSource();
        var fingers = new MouseTouchSource(mouse);
        var provider = new TouchInputEventsProvider(fingers);
        Listen(provider);
        // The left button is finger 0 and the right is finger 1. In the second frame the left is
        // still held and gives a zero move while the right goes down; in the third the left lifts
        // while the right rests.
        foreach (var (left, right) in new[] { (true, false), (true, true), (false, true), (false, false) })
        {
            mouse.Set(new Vector2(50, 60), left, right);
            // The source has to poll the mouse before the provider ticks, or the tick would read
            // the touches of the frame before.
            fingers.PollInput();
            provider.Tick();
        }

        Assert.Equal(
        [
            "down 0 (50,60,0) d(0,0,0)",
            "move 0 (50,60,0) d(0,0,0)", "down 1 (50,60,0) d(0,0,0)",
            "up 0 (50,60,0) d(0,0,0)", "move 1 (50,60,0) d(0,0,0)",
            "up 1 (50,60,0) d(0,0,0)",
        ], _events);
    }

    /// <summary>
    /// Returns exactly the touches set in Frame, with the count taken from the same array, so the
    /// two cannot disagree.
    /// </summary>
    private sealed class ScriptedTouches : ITouchSource
    {
        public Touch[] Frame { get; set; } = [];

        public int TouchCount => Frame.Length;

        public Touch GetTouch(int index) => Frame[index];
    }
}
