/*
 * Drives a slider through simulated touches and checks its value, its visuals and its change
 * notifications. Build puts a 1000 × 60 track at (40, 100) on a fixture canvas, wires up the fill
 * and handle, and collects each notified value in a list. The tests then send pointer events or
 * set the value in code and compare slider, anchors and list.
 */
using System.Numerics;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Layout;

namespace Squishbox.Engine.Tests.UI;

public class SliderTests
{
    private static (UiFixture Ui, Slider Slider, RectTransform Fill, RectTransform Handle, List<float> Changes) Build(int width, int height)
    {
        var ui = new UiFixture(width, height);
        var track = UiFixture.Panel(ui.Root, "slider", 40, 100, 1000, 60);
        var slider = track.SceneObject.AddComponent<Slider>();
        var fill = RectTransform.CreateChild(track.SceneObject, "fill");
        var handle = RectTransform.CreateChild(track.SceneObject, "handle");
        slider.FillRect = fill;
        slider.HandleRect = handle;
        var changes = new List<float>();
        slider.AddOnValueChangedListener(changes.Add);
        return (ui, slider, fill, handle, changes);
    }

    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    public void Pressing_and_dragging_set_the_value_from_the_pointer(int width, int height, float pixelsPerUnit)
    {
        var (ui, slider, fill, handle, changes) = Build(width, height);
        // Positions are written in layout units of the 1080-wide reference and scaled to screen
        // pixels, so both screen sizes must give the same values. The y of 130 is the middle of
        // the track.
        Vector2 At(float x) => new Vector2(x, 130) * pixelsPerUnit;

        // The track starts at 40 and is 1000 wide, so (290 - 40) / 1000 = 0.25.
        ui.Input.PointerDown(0, At(290));
        Assert.Equal(0.25f, slider.Value, 4);
        // A move of 2 units already counts, so no drag threshold may swallow it.
        ui.Input.PointerMove(0, At(292));
        Assert.Equal(0.252f, slider.Value, 4);
        ui.Input.PointerMove(0, At(790));
        Assert.Equal(0.75f, slider.Value, 4);
        Assert.Equal(new Vector2(0.75f, 0.5f), fill.AnchorMax);
        Assert.Equal(0f, fill.AnchorMin.X);
        Assert.Equal(0.75f, handle.AnchorMin.X);
        // Far past the right end the value clamps to 1, and the release at the same place must not
        // notify again.
        ui.Input.PointerMove(0, At(5000));
        ui.Input.PointerUp(0, At(5000));

        Assert.Equal(1f, slider.Value);
        Assert.Equal([0.25f, 0.252f, 0.75f, 1f], changes.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void A_progress_bar_ignores_pointers_and_notifies_only_real_changes()
    {
        var (ui, slider, fill, _, changes) = Build(1080, 1920);
        slider.Interactable = false;

        ui.Tap(new Vector2(290, 130));
        Assert.Equal(0f, slider.Value);

        // Only 0.5 and the clamped 7 reach the listener; the repeated 0.5 and the silent 0.2 do
        // not, though 0.2 still moves the fill.
        slider.Value = 0.5f;
        slider.Value = 0.5f;
        slider.Value = 7f;
        slider.SetValueWithoutNotify(0.2f);

        Assert.Equal([0.5f, 1f], changes);
        Assert.Equal(0.2f, fill.AnchorMax.X);
    }
}
