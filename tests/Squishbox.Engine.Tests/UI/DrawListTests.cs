/*
 * Checks the draw commands that a UI tree is turned into: their order, colours, pixel sizes,
 * clipping and text or sprite placement. The tree tests build objects through UiFixture, ask for a
 * draw list and compare its commands by index, so the order of creation in a test is part of what
 * it checks. Placement helpers on UiDrawCommand are tested directly with plain rectangles, without
 * a tree. Rectangles give their bottom-left corner first, and y grows upwards.
 */
using System.Numerics;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Screen;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Drawing;

namespace Squishbox.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Commands_come_in_canvas_order_then_parents_before_children_in_sibling_order()
    {
        var ui = new UiFixture();
        var panel = UiFixture.Panel(ui.Root, "panel", 0, 0, 500, 500);
        UiFixture.Panel(panel.SceneObject, "child", 0, 0, 10, 10);
        var label = UiFixture.Rect(panel.SceneObject, "label", 0, 0, 10, 10).SceneObject.AddComponent<TextLabel>();
        label.Text = "Hi";
        UiFixture.Panel(ui.Root, "sibling", 0, 0, 10, 10);
        var hidden = UiFixture.Panel(ui.Root, "inactive", 0, 0, 10, 10);
        hidden.SceneObject.SetActive(false);
        // Created last but expected first in the list: sort order -1 places the canvas under the
        // fixture's own, whatever the creation order.
        var below = ui.CreateCanvas("below", sortOrder: -1);
        UiFixture.Panel(below.SceneObject, "background", 0, 0, 10, 10);

        var list = ui.Draw();

        Assert.Equal(["background", "panel", "child", "label", "sibling"], Names(list));
        Assert.Equal(UiDrawCommandKind.Text, list[3].Kind);
        Assert.Equal("Hi", list[3].Text);
    }

    [Fact]
    public void Group_alphas_multiply_into_the_colour_and_a_transparent_group_draws_nothing()
    {
        var ui = new UiFixture();
        var outer = UiFixture.Rect(ui.Root, "outer", 0, 0, 100, 100);
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UiFixture.Rect(outer.SceneObject, "inner", 0, 0, 100, 100);
        var innerGroup = inner.SceneObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        UiFixture.Panel(inner.SceneObject, "image", 0, 0, 100, 100, new Color(1, 0, 0, 0.8f));

        // The alphas of both groups and the image multiply: 0.5 × 0.5 × 0.8 = 0.2. Red stays 1, so
        // the colour is not premultiplied.
        Assert.Equal(new Color(1, 0, 0, 0.2f), ui.Draw()[0].Color);
        innerGroup.Alpha = 0f;
        // At alpha zero the command is left out altogether, not emitted with a transparent colour.
        Assert.Equal(0, ui.Draw().Count);
    }

    [Fact]
    public void Sizes_are_converted_to_pixels_and_image_settings_carried_over()
    {
        // Half the 1080 × 1920 reference size, so one layout unit is 0.5 pixels. Position, size,
        // corner radius and font size are all halved below, while the fill amount is a fraction
        // and must stay 0.3.
        var ui = new UiFixture(540, 960);
        var image = UiFixture.Panel(ui.Root, "image", 100, 200, 300, 400);
        image.CornerRadius = 20;
        image.FillMethod = FillMethod.Radial;
        image.FillAmount = 0.3f;
        image.FillOrigin = RadialOrigin.Left;
        image.FillClockwise = false;
        var label = UiFixture.Rect(ui.Root, "label", 0, 0, 100, 50).SceneObject.AddComponent<TextLabel>();
        label.FontSize = 40;

        var list = ui.Draw();
        var drawn = list[0];
        Assert.Equal(UiDrawCommandKind.Rectangle, drawn.Kind);
        Assert.Equal(new ScreenRect(50, 100, 150, 200), drawn.Rect);
        Assert.Equal(10f, drawn.CornerRadius);
        Assert.Equal((FillMethod.Radial, 0.3f, RadialOrigin.Left, false), (drawn.FillMethod, drawn.FillAmount, drawn.FillOrigin, drawn.FillClockwise));
        Assert.Equal(20f, list[1].FontSize);

        // Giving the same image a sprite changes the kind of its command from Rectangle to Sprite,
        // which shows only once the list is built again.
        var medal = new Sprite("icons/medal", new FakeTexture(64, 32));
        image.Sprite = medal;
        image.PreserveAspect = true;
        drawn = ui.Draw()[0];
        Assert.Equal(UiDrawCommandKind.Sprite, drawn.Kind);
        Assert.Same(medal, drawn.Sprite);
        Assert.True(drawn.PreserveAspect);
    }

    [Fact]
    public void A_mask_clips_its_children_between_a_push_and_a_pop()
    {
        var ui = new UiFixture();
        var viewport = UiFixture.Panel(ui.Root, "viewport", 10, 20, 100, 200);
        viewport.SceneObject.AddComponent<RectMask>();
        UiFixture.Panel(viewport.SceneObject, "content", 0, 0, 500, 500);
        UiFixture.Panel(ui.Root, "after", 0, 0, 1, 1);

        var list = ui.Draw();

        // The viewport's own rectangle comes before the push, so the mask clips its children and
        // not itself. The pop must come before "after" is drawn, or that sibling would be clipped
        // too.
        Assert.Equal(
            [UiDrawCommandKind.Rectangle, UiDrawCommandKind.PushClip, UiDrawCommandKind.Rectangle, UiDrawCommandKind.PopClip, UiDrawCommandKind.Rectangle],
            list.Commands.ToArray().Select(c => c.Kind));
        Assert.Equal(new ScreenRect(10, 20, 100, 200), list[1].Rect);
    }

    [Fact]
    public void Rebuilding_reuses_the_list()
    {
        var ui = new UiFixture();
        UiFixture.Panel(ui.Root, "a", 0, 0, 1, 1);
        var list = new UiDrawList();

        ui.Ui.BuildDrawList(list);
        ui.Ui.BuildDrawList(list);

        // Still one command after two builds into the same list: a build replaces the old content
        // instead of appending to it.
        Assert.Equal(1, list.Count);
    }

    /// <summary>
    /// The free space is 100 - 40 = 60 across and 60 - 20 = 40 up. Centring adds half of it, giving
    /// x = 10 + 30 = 40 and y = 100 + 20 = 120; Right is centred vertically and Top horizontally.
    /// </summary>
    public static TheoryData<TextAlignment, float, float> Alignments => new()
    {
        // alignment, x and y of the 40 × 20 text block's bottom-left corner in a 100 × 60 box at (10, 100)
        { TextAlignment.TopLeft, 10, 140 },
        { TextAlignment.Top, 40, 140 },
        { TextAlignment.Center, 40, 120 },
        { TextAlignment.Right, 70, 120 },
        { TextAlignment.BottomRight, 70, 100 },
    };

    [Theory]
    [MemberData(nameof(Alignments))]
    public void Text_is_placed_in_its_box_by_alignment(TextAlignment alignment, float x, float y)
    {
        var command = new UiDrawCommand { Kind = UiDrawCommandKind.Text, Rect = new ScreenRect(10, 100, 100, 60), Alignment = alignment };

        Assert.Equal(new Vector2(x, y), command.AlignText(new Vector2(40, 20)));
    }

    [Fact]
    public void Preserve_aspect_fits_the_texture_centred()
    {
        // The smaller of the two ratios wins: min(100/200, 100/100) = 0.5 gives 100 × 50, leaving
        // 25 below and above.
        RectTransformTests.Near(new ScreenRect(0, 25, 100, 50), UiDrawCommand.FitAspect(new ScreenRect(0, 0, 100, 100), 200, 100));
        // Here the height limits: min(100/50, 60/100) = 0.6 gives 30 × 60, and x = (100 - 30) / 2
        // = 35.
        RectTransformTests.Near(new ScreenRect(35, 0, 30, 60), UiDrawCommand.FitAspect(new ScreenRect(0, 0, 100, 60), 50, 100));
    }

    /// <summary>
    /// Needs a source object on each command; one without a source would throw here.
    /// </summary>
    private static string[] Names(UiDrawList list) => list.Commands.ToArray().Select(c => c.Source!.Name).ToArray();

    private sealed record FakeTexture(int Width, int Height) : ICanvasTexture;
}
