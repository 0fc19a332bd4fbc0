/*
 * Lays out and paints the backdrop anew on each Render from the screen's current size, keeping no
 * state between frames. Painting goes from back to front: gradient, title, then each tile with its
 * face and name. Y grows upward, so the title sits just under the height and the rows step down
 * from there.
 */
using System.Numerics;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Screen;

namespace Squishbox.Desktop.Ads;

/// <summary>
/// A still stand-in for a game screen behind the previewed ads: a pastel gradient, a title and a
/// grid of toy tiles, laid out on the window's width.
/// </summary>
public sealed class PreviewBackdrop(I2DCanvasDrawer canvas, IScreen screen) : IRenderer
{
    private const int COLUMNS = 2;
    private const int ROWS = 3;

    /// <summary>
    /// Indexed together with NAMES by tile number, so both need at least COLUMNS * ROWS entries.
    /// </summary>
    private static readonly Color[] TOYS =
    [
        Color.FromHex("#ffc4da"), Color.FromHex("#bfe6ff"), Color.FromHex("#ffe27a"),
        Color.FromHex("#c9f2e2"), Color.FromHex("#d7c4ff"), Color.FromHex("#ffd1b3"),
    ];

    private static readonly string[] NAMES = ["Bunny", "Cloud", "Duck", "Frog", "Ghost", "Peach"];

    public void Render()
    {
        float w = screen.Width;
        float h = screen.Height;
        // 1 at 540 x 960 and 2 at 1080 x 1920; the smaller ratio keeps the layout within both
        // sides.
        var unit = MathF.Min(w / 540f, h / 960f);
        canvas.FillVerticalGradient(new ScreenRect(0, 0, w, h), Color.FromHex("#ffe9f1"), Color.FromHex("#fbd3e4"));
        var title = "Squishbox";
        var titleSize = 56 * unit;
        var measured = canvas.MeasureText(title, titleSize);
        canvas.DrawText(title, new Vector2((w - measured.X) / 2, h - 40 * unit - titleSize), titleSize, Color.FromHex("#3a2e39"));

        var gap = 24 * unit;
        // With two columns the cap wins, as the width's share is at least 234 units; three columns
        // would get 148.
        var tile = MathF.Min((w - gap * (COLUMNS + 1)) / COLUMNS, 220 * unit);
        var left = (w - COLUMNS * tile - (COLUMNS - 1) * gap) / 2;
        var top = h - 140 * unit;
        for (var i = 0; i < COLUMNS * ROWS; i++)
        {
            var x = left + i % COLUMNS * (tile + gap);
            // Integer division gives the row first: tile 3 is in row 1, column 1. Y is the tile's
            // lower edge.
            var y = top - (i / COLUMNS + 1) * tile - i / COLUMNS * gap;
            canvas.FillRoundedRect(new ScreenRect(x, y, tile, tile), 28 * unit, Color.White);
            var centre = new Vector2(x + tile / 2, y + tile * 0.58f);
            canvas.FillRadial(centre, 0, tile * 0.28f, 0, 360, TOYS[i]);
            canvas.FillRadial(centre + new Vector2(-tile * 0.09f, tile * 0.04f), 0, tile * 0.03f, 0, 360, Color.FromHex("#3a2e39"));
            canvas.FillRadial(centre + new Vector2(tile * 0.09f, tile * 0.04f), 0, tile * 0.03f, 0, 360, Color.FromHex("#3a2e39"));
            var nameSize = 26 * unit;
            var name = canvas.MeasureText(NAMES[i], nameSize);
            canvas.DrawText(NAMES[i], new Vector2(x + (tile - name.X) / 2, y + tile * 0.08f), nameSize, Color.FromHex("#7a6f79"));
        }
    }
}
