/*
 * Drives a horizontally paged view with simulated fingers and checks its position, its current
 * page and its change events. Position is measured in pages, so 0.5 is halfway between the first
 * two, while CurrentPage is the page being settled on and changes as soon as a finger lifts. The
 * snap then runs on game time, which the tests advance with StepFor. Page rectangles follow at the
 * next layout pass, so UpdateLayout must come before reading them.
 */
using System.Numerics;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Layout;

namespace Squishbox.Engine.Tests.UI;

public class PagedViewTests
{
    private const float PAGE_WIDTH = 1080f;
    private static readonly Vector2 MIDDLE = new(540, 960);

    /// <summary>
    /// Builds a view that fills the 1080-wide canvas, so one page width is 1080 pixels. The
    /// listener is attached before the first layout pass, and the tests rely on that pass reporting
    /// no change.
    /// </summary>
    private static (UiFixture Ui, PagedView View, List<RectTransform> Pages, List<int> Changes) Build(int pages = 3)
    {
        var ui = new UiFixture();
        var viewport = RectTransform.CreateChild(ui.Root, "pages");
        viewport.Stretch();
        viewport.SceneObject.AddComponent<RectMask>();
        var view = ui.Injected<PagedView>(viewport.SceneObject);
        var list = new List<RectTransform>();
        for (var i = 0; i < pages; i++)
        {
            var page = RectTransform.CreateChild(viewport.SceneObject, $"page{i}");
            page.SceneObject.AddComponent<Image>();
            list.Add(page);
        }

        var changes = new List<int>();
        view.AddOnPageChangedListener(changes.Add);
        ui.Ui.UpdateLayout();
        return (ui, view, list, changes);
    }

    /// <summary>
    /// The resting page is the distance rounded to whole pages and clamped to 0..2: 1.45 goes to
    /// page 1, 1.6 to page 2, 5 stops at the last page, and a swipe to the right from page 0 stays
    /// there.
    /// </summary>
    public static TheoryData<float, int> Swipes => new()
    {
        // swipe distance in page widths (negative is to the left, towards later pages), page it rests on
        { -0.6f, 1 },
        { -0.4f, 0 },
        { -1.45f, 1 },
        { -1.6f, 2 },
        { -5f, 2 },
        { 0.8f, 0 },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void A_swipe_snaps_to_the_nearest_page(float pages, int expected)
    {
        var (ui, view, list, changes) = Build();

        ui.Swipe(MIDDLE, MIDDLE + new Vector2(pages * PAGE_WIDTH, 0));
        Assert.Equal(expected, view.CurrentPage);
        // The extra 0.05 steps past the end of the snap, so rounding in the time steps cannot
        // leave it unfinished.
        ui.Headless.StepFor(view.SnapDuration + 0.05);
        ui.Ui.UpdateLayout();

        Assert.False(view.IsSnapping);
        Assert.Equal(expected, view.Position);
        Assert.Equal(0f, list[expected].PixelRect.X, 3);
        // Page 1 shows that the whole row moved: its x is 1080, 0 or -1080 when page 0, 1 or 2 is
        // showing.
        Assert.Equal(PAGE_WIDTH * (1 - expected), list[1].PixelRect.X, 3);
        // A swipe that returns to the starting page must not raise the event.
        Assert.Equal(expected == 0 ? [] : [expected], changes);
    }

    [Fact]
    public void The_pages_follow_the_finger_and_ease_into_place_on_game_time()
    {
        var (ui, view, list, _) = Build();
        ui.Input.PointerDown(0, MIDDLE);
        ui.Input.PointerMove(0, MIDDLE - new Vector2(20, 0));
        ui.Input.PointerMove(0, MIDDLE - new Vector2(20 + 270, 0));
        Assert.True(view.IsDragging);
        // All 290 pixels count, including the first 20: the drag is measured from the press point,
        // not from where it was recognised.
        Assert.Equal(290f / PAGE_WIDTH, view.Position, 4);
        ui.Input.PointerMove(0, MIDDLE - new Vector2(810, 0));
        ui.Input.PointerUp(0, MIDDLE - new Vector2(810, 0));
        Assert.Equal(0.75f, view.Position, 4);

        ui.Headless.StepFor(view.SnapDuration / 2);
        // Halfway through the snap the view must have left 0.75 without having arrived at 1, which
        // rules out a jump.
        Assert.InRange(view.Position, 0.76f, 0.99f);
        ui.Headless.StepFor(view.SnapDuration / 2 + 0.05);
        ui.Ui.UpdateLayout();
        Assert.Equal(1f, view.Position);
        Assert.Equal(0f, list[1].PixelRect.X, 3);
    }

    [Fact]
    public void A_tap_on_a_tile_clicks_it_and_a_swipe_starting_on_it_pages_without_clicking()
    {
        var (ui, view, list, _) = Build();
        // Covers 440..640 by 860..1060, so MIDDLE is its centre.
        var tile = UiFixture.ButtonAt(list[0].SceneObject, "tile", 440, 860, 200, 200);
        var clicks = 0;
        tile.AddOnClickListener(() => clicks++);

        // Six pixels of movement still count as a tap: the tile is clicked and the page does not
        // shift.
        ui.Swipe(MIDDLE, MIDDLE + new Vector2(6, 0));
        Assert.Equal(1, clicks);
        Assert.Equal(0f, view.Position);

        ui.Swipe(MIDDLE, MIDDLE - new Vector2(700, 0));
        // The count stays at 1 because the drag takes the press away from the tile, which also
        // ends its pressed look.
        Assert.Equal(1, clicks);
        Assert.False(tile.IsPressed);
        Assert.Equal(1, view.CurrentPage);
    }

    [Fact]
    public void Set_page_clamps_and_jumps_or_snaps()
    {
        var (ui, view, _, changes) = Build();

        view.SetPage(7, animate: false);
        Assert.Equal(2f, view.Position);
        view.SetPage(-1);
        // The page is already 0 here although the view is still travelling; the position only gets
        // there after the snap.
        Assert.Equal(0, view.CurrentPage);
        ui.Headless.StepFor(view.SnapDuration + 0.05);
        Assert.Equal(0f, view.Position);

        Assert.Equal([2, 0], changes);
    }

    [Fact]
    public void A_second_finger_does_not_take_over_a_swipe()
    {
        var (ui, view, _, _) = Build();
        ui.Input.PointerDown(0, MIDDLE);
        ui.Input.PointerMove(0, MIDDLE - new Vector2(540, 0));
        ui.Input.PointerDown(1, MIDDLE);
        ui.Input.PointerMove(1, MIDDLE + new Vector2(540, 0));

        // Finger 0 has moved 540 of 1080 pixels, which gives 0.5. The second finger's movement to
        // the right adds nothing, and its release below does not end the drag.
        Assert.Equal(0.5f, view.Position, 4);
        ui.Input.PointerUp(1, MIDDLE + new Vector2(540, 0));
        Assert.True(view.IsDragging);
        ui.Input.PointerMove(0, MIDDLE - new Vector2(700, 0));
        ui.Input.PointerUp(0, MIDDLE - new Vector2(700, 0));
        Assert.Equal(1, view.CurrentPage);
    }

    [Fact]
    public void A_cancelled_swipe_still_snaps_and_a_cancelled_press_does_not_click()
    {
        var (ui, view, list, _) = Build();
        var tile = UiFixture.ButtonAt(list[0].SceneObject, "tile", 440, 860, 200, 200);
        var clicks = 0;
        tile.AddOnClickListener(() => clicks++);

        ui.Input.PointerDown(0, MIDDLE);
        // Cancelling releases the tile without a click, even though the pointer never left it.
        ui.Input.PointerCancel(0);
        Assert.False(tile.IsPressed);
        Assert.Equal(0, clicks);

        ui.Input.PointerDown(0, MIDDLE);
        ui.Input.PointerMove(0, MIDDLE - new Vector2(800, 0));
        ui.Input.PointerCancel(0);
        Assert.False(view.IsDragging);
        // A cancelled drag settles as a lifted one would: 800 / 1080 = 0.74 rounds to page 1.
        Assert.Equal(1, view.CurrentPage);
        Assert.Equal(0, clicks);
    }
}
