/*
 * Checks which UI element a screen point hits, and whether a pointer is claimed by the UI or left
 * to the game. Most tests overlap a few panels and query HitTest directly, then change one
 * property and query again, so the two results differ for that one reason. The others go through
 * the fixture's input, where a press also decides who owns the pointer until its next press. The
 * default fixture maps one layout unit to one pixel, so panel coordinates can be read as screen
 * points.
 */
using System.Numerics;
using Squishbox.Engine.UI.Controls;

namespace Squishbox.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// Lies inside both a panel at 0..200 and one at 100..300 on each axis, so the result depends
    /// on stacking and not on position.
    /// </summary>
    private static readonly Vector2 OVERLAP = new(150, 150);

    [Fact]
    public void The_later_sibling_is_on_top_and_a_child_over_its_parent()
    {
        var ui = new UiFixture();
        var below = UiFixture.Panel(ui.Root, "below", 0, 0, 200, 200);
        var above = UiFixture.Panel(ui.Root, "above", 100, 100, 200, 200);
        var child = UiFixture.Panel(below.SceneObject, "child", 0, 0, 50, 50);

        Assert.Same(above, ui.Ui.HitTest(OVERLAP));
        // Being first among siblings means being at the bottom, so the same point now finds the
        // other panel.
        above.SceneObject.SetAsFirstSibling();
        Assert.Same(below, ui.Ui.HitTest(OVERLAP));
        Assert.Same(child, ui.Ui.HitTest(new Vector2(25, 25)));
        Assert.Null(ui.Ui.HitTest(new Vector2(500, 500)));
    }

    [Theory]
    [InlineData("hidden by group alpha")]
    [InlineData("group lets raycasts through")]
    [InlineData("object inactive")]
    [InlineData("not a raycast target")]
    public void Pointers_pass_through_what_does_not_take_them(string how)
    {
        var ui = new UiFixture();
        var below = UiFixture.Panel(ui.Root, "below", 0, 0, 200, 200);
        // The panel sits at 0,0 inside this holder and so covers 100..300 on screen. Three of the
        // cases change only the holder, which shows that its state reaches the child.
        var holder = UiFixture.Rect(ui.Root, "holder", 100, 100, 200, 200);
        var above = UiFixture.Panel(holder.SceneObject, "above", 0, 0, 200, 200);
        switch (how)
        {
            case "hidden by group alpha":
                holder.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
                break;
            case "group lets raycasts through":
                holder.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "object inactive":
                holder.SceneObject.SetActive(false);
                break;
            // Serves "not a raycast target", the one case set on the panel itself. A misspelt case
            // name would also end up here unnoticed.
            default:
                above.RaycastTarget = false;
                break;
        }

        Assert.Same(below, ui.Ui.HitTest(OVERLAP));
    }

    [Fact]
    public void Nested_group_alphas_multiply_to_zero_only_when_one_is_zero()
    {
        var ui = new UiFixture();
        var outer = UiFixture.Rect(ui.Root, "outer", 0, 0, 200, 200);
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UiFixture.Rect(outer.SceneObject, "inner", 0, 0, 200, 200);
        var innerGroup = inner.SceneObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.1f;
        var image = UiFixture.Panel(inner.SceneObject, "image", 0, 0, 200, 200);

        // The combined alpha is 0.5 × 0.1 = 0.05: barely visible, yet still hit. Only a product of
        // zero takes the image out of hit testing.
        Assert.Same(image, ui.Ui.HitTest(new Vector2(50, 50)));
        innerGroup.Alpha = 0f;
        Assert.Null(ui.Ui.HitTest(new Vector2(50, 50)));
    }

    [Fact]
    public void A_non_interactive_group_takes_the_pointer_but_its_controls_do_not_react()
    {
        var ui = new UiFixture();
        var underneath = UiFixture.ButtonAt(ui.Root, "underneath", 0, 0, 300, 300);
        var dialog = UiFixture.Rect(ui.Root, "dialog", 0, 0, 300, 300);
        var group = dialog.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        var button = UiFixture.ButtonAt(dialog.SceneObject, "button", 0, 0);
        var clicks = new List<string>();
        underneath.AddOnClickListener(() => clicks.Add("underneath"));
        button.AddOnClickListener(() => clicks.Add("button"));

        // The tap counts as handled although nothing is clicked: the disabled button still blocks
        // the one underneath, so a tap on a disabled dialog does not leak through.
        Assert.True(ui.Tap(new Vector2(50, 50)));
        Assert.True(ui.Input.IsPointerOnUi(0));
        Assert.Empty(clicks);

        group.Interactable = true;
        ui.Tap(new Vector2(50, 50));
        Assert.Equal(["button"], clicks);
    }

    [Fact]
    public void A_higher_sort_order_canvas_is_hit_first_whatever_its_place_in_the_hierarchy()
    {
        var ui = new UiFixture();
        var overlay = ui.CreateCanvas("overlay", sortOrder: 10);
        // Puts the overlay lowest in sibling order, so that only its sort order can explain why it
        // wins.
        overlay.SceneObject.SetAsFirstSibling();
        var onTop = UiFixture.Panel(overlay.SceneObject, "top", 0, 0, 100, 100);
        UiFixture.Panel(ui.Root, "base", 0, 0, 100, 100);

        Assert.Same(onTop, ui.Ui.HitTest(new Vector2(10, 10)));
        overlay.SortOrder = -1;
        Assert.NotSame(onTop, ui.Ui.HitTest(new Vector2(10, 10)));
    }

    [Fact]
    public void A_mask_cuts_off_children_outside_it()
    {
        var ui = new UiFixture();
        var viewport = UiFixture.Rect(ui.Root, "viewport", 0, 0, 100, 100);
        viewport.SceneObject.AddComponent<RectMask>();
        var wide = UiFixture.Panel(viewport.SceneObject, "wide", 0, 0, 300, 100);

        Assert.Same(wide, ui.Ui.HitTest(new Vector2(50, 50)));
        // The point is inside the panel's own 0..300 width but beyond the mask's right edge at
        // 100, so it hits nothing.
        Assert.Null(ui.Ui.HitTest(new Vector2(150, 50)));
    }

    [Fact]
    public void A_pointer_that_misses_the_ui_is_left_to_the_game()
    {
        var ui = new UiFixture();
        UiFixture.Panel(ui.Root, "panel", 0, 0, 100, 100);

        Assert.False(ui.Input.PointerDown(3, new Vector2(500, 500)));
        Assert.False(ui.Input.IsPointerOnUi(3));
        Assert.False(ui.Input.IsOverUi(new Vector2(500, 500)));
        // Releasing over the panel does not claim the pointer, because ownership is settled by the
        // press.
        ui.Input.PointerUp(3, new Vector2(50, 50));
        Assert.False(ui.Input.IsPointerOnUi(3));

        Assert.True(ui.Input.PointerDown(3, new Vector2(50, 50)));
        ui.Input.PointerUp(3, new Vector2(500, 500));
        // The reverse case: a pointer pressed on the UI stays the UI's even after it is released
        // elsewhere.
        Assert.True(ui.Input.IsPointerOnUi(3));
    }
}
