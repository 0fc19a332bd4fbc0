/*
 * Checks how anchors, pivots, offsets and scale turn into pixel rectangles. Layout works in canvas
 * units: the screen size gives the canvas a scale factor against a 1080 × 1920 reference, anchors
 * pick points in the parent's rectangle, and the size delta is added to the span between them.
 * PixelRect holds the result on screen, while Size stays in units. The tests read these right
 * after setting properties, without a layout pass, and Near also serves other test classes as
 * their rectangle comparison.
 */
using System.Numerics;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;
using Squishbox.Engine.UI.Layout;

namespace Squishbox.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// In pixels; wide enough for table values rounded to three decimals, such as 293.333.
    /// </summary>
    private const float TOLERANCE = 0.01f;

    /// <summary>
    /// In the stretched row the width is 1080 - 40 = 1040, centred on 540 - 10 = 530, so x starts
    /// at 10. On the narrow screen the canvas is 2880 units high, so the height is (2880 - 60) ×
    /// 2/3 = 1880 pixels.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, ScreenRect, ScreenRect> Placements => new()
    {
        // name, anchor min, anchor max, pivot, anchored position, size delta,
        // pixels on 1080 × 1920 (1 px per unit), pixels on 720 × 1920 (canvas 1080 × 2880 units, 2/3 px per unit)
        {
            "fixed size in the centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100),
            new(440, 910, 200, 100), new(293.333f, 926.667f, 133.333f, 66.667f)
        },
        {
            "stretched with offsets", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-10, -10), new(-40, -60),
            new(10, 20, 1040, 1860), new(6.667f, 13.333f, 693.333f, 1880)
        },
        {
            "band hanging from the top", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -50), new(0, 200),
            new(0, 1670, 1080, 200), new(0, 1753.333f, 720, 133.333f)
        },
        {
            "bottom-right corner", new(1, 0), new(1, 0), new(1, 0), new(-20, 20), new(100, 50),
            new(960, 20, 100, 50), new(640, 13.333f, 66.667f, 33.333f)
        },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_and_offsets_give_pixel_rectangles_on_two_screens(
        string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, ScreenRect tall, ScreenRect narrow)
    {
        // The name only labels the row in the test results; the discard counts as a use of the
        // parameter.
        _ = name;
        var ui = new UiFixture(1080, 1920);
        var rect = RectTransform.CreateChild(ui.Root, "r");
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = sizeDelta;

        Near(tall, rect.PixelRect);
        // Narrowing the screen under the existing rectangle shows that its pixels follow the
        // current screen size with no further call.
        ui.Screen.Width = 720;
        Near(narrow, rect.PixelRect);
    }

    [Fact]
    public void Offsets_move_one_corner_and_keep_the_other()
    {
        var ui = new UiFixture();
        var rect = RectTransform.CreateChild(ui.Root, "r");
        // An off-centre pivot makes the test stricter: each offset setter has to shift position
        // and size in proportion to the pivot, and a mistake there would move the opposite corner.
        rect.Pivot = new Vector2(0.25f, 0.75f);
        rect.Stretch();
        rect.OffsetMin = new Vector2(100, 200);
        rect.OffsetMax = new Vector2(-50, -20);

        // The edges are 100 and 1080 - 50 = 1030 across, 200 and 1920 - 20 = 1900 up, which gives
        // 930 × 1700.
        Near(new ScreenRect(100, 200, 930, 1700), rect.PixelRect);
        Assert.Equal(new Vector2(100, 200), rect.OffsetMin);
        Assert.Equal(new Vector2(-50, -20), rect.OffsetMax);

        // Moving the anchored position shifts both corners alike, so y drops from 200 to 50 and
        // the size is kept.
        rect.AnchoredPosition += new Vector2(0, -150);
        Near(new ScreenRect(100, 50, 930, 1700), rect.PixelRect);
    }

    /// <summary>
    /// Match 0 follows the width ratio and 1 the height ratio. The blend is geometric: on 1080 ×
    /// 1080 the ratios are 1 and 0.5625, and √(1 × 0.5625) = 0.75, where a plain average would give
    /// 0.78.
    /// </summary>
    public static TheoryData<int, int, float, float> Scales => new()
    {
        // screen width, height, match, expected pixels per unit (reference 1080 × 1920)
        { 1080, 1920, 0f, 1f },
        { 540, 960, 0f, 0.5f },
        { 720, 1920, 0f, 2f / 3f },
        { 1080, 1080, 1f, 0.5625f },
        { 1080, 1080, 0.5f, 0.75f },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void The_scale_factor_matches_width_height_or_a_blend(int width, int height, float match, float expected)
    {
        var ui = new UiFixture(width, height);
        ui.Canvas.MatchWidthOrHeight = match;

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        var rightEdge = RectTransform.CreateChild(ui.Root, "edge");
        rightEdge.Place(new Vector2(1, 0.5f), Vector2.Zero, Vector2.Zero);
        // An anchor at the right edge must land on the screen's last pixel column boundary, so
        // canvas width in units times the scale factor gives back the screen width.
        Assert.Equal(width, rightEdge.PivotScreenPosition.X, 2);
    }

    [Fact]
    public void A_parent_scale_shrinks_its_children_about_its_pivot()
    {
        var ui = new UiFixture();
        var parent = RectTransform.CreateChild(ui.Root, "parent");
        parent.SizeDelta = new Vector2(400, 400);
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var child = RectTransform.CreateChild(parent.SceneObject, "child");
        child.AnchorMin = child.AnchorMax = Vector2.One;

        Near(new ScreenRect(440, 860, 200, 200), parent.PixelRect);
        // The child's pivot sits on the parent's scaled top-right corner at 640, 1060. Its default
        // 100 × 100 size is halved as well, so it starts 25 pixels left of and below that point.
        Near(new ScreenRect(615, 1035, 50, 50), child.PixelRect);
        Assert.Equal(new Vector2(640, 1060), child.PivotScreenPosition);
        // Sizes stay in layout units: scale is a look, not a layout change.
        Assert.Equal(new Vector2(400, 400), parent.Size);
    }

    [Fact]
    public void An_object_without_a_rectangle_passes_its_parents_rectangle_through()
    {
        var ui = new UiFixture(540, 960);
        var holder = new SceneObject("holder");
        holder.SetParent(ui.Root, worldPositionStays: false);
        var rect = RectTransform.CreateChild(holder, "r");
        rect.Stretch();

        Near(new ScreenRect(0, 0, 540, 960), rect.PixelRect);
        // Size is in units and so gives the full reference size, although the screen has only half
        // as many pixels.
        Assert.Equal(new Vector2(1080, 1920), rect.Size);
    }

    [Fact]
    public void Safe_area_anchors_fit_a_stretched_rectangle_to_the_safe_area()
    {
        var ui = new UiFixture(1080, 1920);
        ui.Screen.SafeArea = new ScreenRect(0, 0, 1080, 1920 - 90);
        var (min, max) = ui.Canvas.SafeAreaAnchors;

        Assert.Equal(Vector2.Zero, min);
        Assert.Equal(new Vector2(1, (1920f - 90) / 1920), max);

        ui.Screen.SafeArea = new ScreenRect(40, 60, 1000, 1800);
        var fitted = RectTransform.CreateChild(ui.Root, "SafeArea");
        // Stretch must come before the anchors are assigned: it clears the offsets but also sets
        // the anchors to the full parent, which would undo the safe area.
        fitted.Stretch();
        (fitted.AnchorMin, fitted.AnchorMax) = ui.Canvas.SafeAreaAnchors;
        Near(ui.Screen.SafeArea, fitted.PixelRect);
    }

    /// <summary>
    /// Compares each component separately, with the difference strictly below the tolerance. A NaN
    /// in either rectangle fails, since comparisons with it are false.
    /// </summary>
    internal static void Near(ScreenRect expected, ScreenRect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < TOLERANCE && MathF.Abs(expected.Y - actual.Y) < TOLERANCE
            && MathF.Abs(expected.Width - actual.Width) < TOLERANCE && MathF.Abs(expected.Height - actual.Height) < TOLERANCE,
            $"expected {expected}, got {actual}");
    }
}
