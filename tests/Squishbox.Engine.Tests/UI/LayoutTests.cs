/*
 * Checks where list and grid layouts put their children, and when they do so. Each test sets up a
 * container, adds children with placeholder positions, runs a layout pass and compares the
 * resulting pixel rectangles. The pass runs through UpdateLayout, a draw or a direct Rebuild; y
 * grows upwards, so rows further down have smaller y values.
 */
using System.Numerics;
using Squishbox.Engine.Screen;
using Squishbox.Engine.UI.Layout;

namespace Squishbox.Engine.Tests.UI;

public class LayoutTests
{
    [Fact]
    public void A_vertical_list_stacks_children_from_the_top_in_sibling_order()
    {
        var ui = new UiFixture();
        var list = UiFixture.Rect(ui.Root, "list", 100, 200, 600, 1000);
        var layout = list.SceneObject.AddComponent<VerticalLayout>();
        // The order is left, right, top, bottom, as the expected positions show: x runs from 100 +
        // 10 to 700 - 20, and the first child's top is 1200 - 30.
        layout.Padding = new UiPadding(10, 20, 30, 40);
        layout.Spacing = 5;
        var first = UiFixture.Rect(list.SceneObject, "first", 0, 0, 50, 100);
        var hidden = UiFixture.Rect(list.SceneObject, "hidden", 0, 0, 50, 70);
        var second = UiFixture.Rect(list.SceneObject, "second", 0, 0, 50, 200);
        hidden.SceneObject.SetActive(false);

        ui.Ui.UpdateLayout();
        // The list's top edge is at 1200; the column spans x 110..680.
        RectTransformTests.Near(new ScreenRect(110, 1070, 570, 100), first.PixelRect);
        // 1070 - 5 - 200 = 865: the inactive child between the two takes neither height nor
        // spacing.
        RectTransformTests.Near(new ScreenRect(110, 865, 570, 200), second.PixelRect);
        Assert.Equal(30 + 100 + 5 + 200 + 40, layout.ContentHeight);

        second.SceneObject.SetAsFirstSibling();
        layout.ExpandChildWidth = false;
        layout.Rebuild();
        // The width stays 570 with expansion off, because the layout then leaves the width from
        // the earlier pass alone and does not restore the original 50.
        RectTransformTests.Near(new ScreenRect(110, 970, 570, 200), second.PixelRect);
        RectTransformTests.Near(new ScreenRect(110, 865, 570, 100), first.PixelRect);
    }

    [Fact]
    public void Items_added_to_a_list_are_placed_by_the_next_layout_pass()
    {
        var ui = new UiFixture();
        var list = UiFixture.Rect(ui.Root, "list", 0, 0, 500, 1000);
        list.SceneObject.AddComponent<VerticalLayout>();
        var items = Enumerable.Range(0, 3).Select(i => UiFixture.Rect(list.SceneObject, $"item{i}", 0, 0, 10, 100)).ToList();

        // No explicit layout call is needed, as drawing runs the pass first.
        ui.Draw();

        Assert.Equal([900f, 800f, 700f], items.Select(i => i.PixelRect.Y));
    }

    /// <summary>
    /// Cells step by 100 + 20 across and 100 + 10 down, starting at y = 1000 - 20 - 100 = 880. When
    /// fitting, three columns need 3 × 100 + 2 × 20 = 340 inside the side padding of 20: width 360
    /// just holds them, 350 falls back to two, and 50 still gets one column.
    /// </summary>
    public static TheoryData<int, float, float[]> Grids => new()
    {
        // fixed columns (0 = fit), grid width, the five cells' bottom-left corners as x, y pairs
        { 3, 1000, [10, 880, 130, 880, 250, 880, 10, 770, 130, 770] },
        { 0, 350, [10, 880, 130, 880, 10, 770, 130, 770, 10, 660] },
        { 0, 360, [10, 880, 130, 880, 250, 880, 10, 770, 130, 770] },
        { 0, 50, [10, 880, 10, 770, 10, 660, 10, 550, 10, 440] },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void A_grid_fills_rows_left_to_right_from_the_top(int columns, float width, float[] corners)
    {
        var ui = new UiFixture();
        var grid = UiFixture.Rect(ui.Root, "grid", 0, 0, width, 1000);
        var layout = grid.SceneObject.AddComponent<GridLayout>();
        layout.Columns = columns;
        layout.CellSize = new Vector2(100, 100);
        layout.Spacing = new Vector2(20, 10);
        layout.Padding = new UiPadding(10, 10, 20, 0);
        var cells = Enumerable.Range(0, 5).Select(i => UiFixture.Rect(grid.SceneObject, $"cell{i}", 0, 0, 1, 1)).ToList();

        ui.Ui.UpdateLayout();

        for (var i = 0; i < cells.Count; i++)
            RectTransformTests.Near(new ScreenRect(corners[2 * i], corners[2 * i + 1], 100, 100), cells[i].PixelRect);
    }
}
