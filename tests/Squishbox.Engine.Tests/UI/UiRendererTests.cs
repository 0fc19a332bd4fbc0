using System.Numerics;
using Squishbox.Engine.Input;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Drawing;
using Squishbox.Engine.UI.Events;
using Squishbox.Testing.Rendering;

namespace Squishbox.Engine.Tests.UI;

public class UiRendererTests
{
    [Fact]
    public void The_draw_list_reaches_the_canvas_drawer_in_order_with_text_aligned_and_radial_fills_clipped()
    {
        var ui = new UiFixture(540, 960);
        UiFixture.Panel(ui.Root, "card", 100, 200, 300, 400, Color.White).CornerRadius = 20;
        var ring = UiFixture.Panel(ui.Root, "ring", 0, 0, 200, 200, Color.Black);
        ring.FillMethod = FillMethod.Radial;
        // A quarter fill becomes a sweep of 360 × 0.25 = 90 degrees, negative in the expected
        // command, starting from 90.
        ring.FillAmount = 0.25f;
        var label = UiFixture.Rect(ui.Root, "label", 0, 0, 200, 100).SceneObject.AddComponent<TextLabel>();
        label.Text = "Hi";
        label.FontSize = 40;
        label.Alignment = TextAlignment.Center;
        var drawer = new RecordingCanvasDrawer();

        // The ring's box is 100 × 100 px, so the radius is its half diagonal, √(50² + 50²) ≈
        // 70.71; that reaches the corners, and the clip cuts the circle back to the box. The
        // label's box is 100 × 50 px, and a text 20 px wide and 20 px high centred in it starts at
        // (100 - 20) / 2 = 40 and (50 - 20) / 2 = 15.
        new UiRenderer(ui.Ui, drawer).Render();

        // Half scale: layout units are 0.5 px at 540 wide.
        Assert.Equal(
        [
            "rect 50,100 150x200 r=10 rgba(1,1,1,1)",
            "clip 0,0 100x100",
            "radial 50,50 0-70.71068 from=90 sweep=-90 rgba(0,0,0,1)",
            "unclip",
            "text 'Hi' 40,15 size=20 rgba(1,1,1,1)",
        ], drawer.Commands);
    }

    [Theory]
    [InlineData(TouchPhase.Began, "down")]
    [InlineData(TouchPhase.Moved, "move")]
    [InlineData(TouchPhase.Stationary, "")]
    [InlineData(TouchPhase.Ended, "up")]
    [InlineData(TouchPhase.Canceled, "cancel")]
    public void Touches_reach_the_ui_by_phase(TouchPhase phase, string expected)
    {
        var input = new RecordingUiInput();
        var touches = new OneTouch(new Touch(1, new Vector2(5, 6), Vector2.Zero, phase));

        new UiPointerPoller(touches, input).PollInput();

        // A stationary touch makes no call, and joining an empty list gives the empty text; a
        // second call in any phase would show up after a comma.
        Assert.Equal(expected, string.Join(",", input.Calls));
    }

    /// <summary>
    /// Reports exactly one touch and returns it for any index.
    /// </summary>
    private sealed class OneTouch(Touch touch) : ITouchSource
    {
        public int TouchCount => 1;

        public Touch GetTouch(int index) => touch;
    }

    /// <summary>
    /// Records only the kind of call, not pointer or position, and answers that no pointer is on
    /// the UI.
    /// </summary>
    private sealed class RecordingUiInput : IUiInput
    {
        public List<string> Calls { get; } = [];

        public bool PointerDown(int pointerId, Vector2 position)
        {
            Calls.Add("down");
            return false;
        }

        public void PointerMove(int pointerId, Vector2 position) => Calls.Add("move");

        public void PointerUp(int pointerId, Vector2 position) => Calls.Add("up");

        public void PointerCancel(int pointerId) => Calls.Add("cancel");

        public bool IsPointerOnUi(int pointerId) => false;

        public bool IsOverUi(Vector2 position) => false;
    }
}
