using System.Numerics;

namespace Squishbox.Engine.UI.Layout;

/// <summary>
/// A grid of equal cells: children in sibling order left to right, then row by row from the top,
/// inside the <see cref="Padding"/>. <see cref="Columns"/> fixes the number of columns; 0 fits as
/// many as the width holds (at least one). Every child is sized to <see cref="CellSize"/>.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    /// <summary>Gaps between columns (x) and rows (y).</summary>
    public Vector2 Spacing { get; set; }

    public UiPadding Padding { get; set; }

    public int Columns { get; set; }

    internal override void Arrange(UiRect rect)
    {
        var columns = Columns;
        if (columns <= 0)
        {
            var room = rect.Width - Padding.Left - Padding.Right + Spacing.X;
            var step = CellSize.X + Spacing.X;
            columns = step <= 0 ? 1 : Math.Max(1, (int)MathF.Floor(room / step + 1e-4f));
        }

        var index = 0;
        var children = SceneObject.Children;
        for (var c = 0; c < children.Count; c++)
        {
            var child = children[c];
            if (Arranged(child) is not { } item)
                continue;
            var column = index % columns;
            var row = index / columns;
            index++;
            var left = Padding.Left + column * (CellSize.X + Spacing.X);
            var top = Padding.Top + row * (CellSize.Y + Spacing.Y);
            item.AnchorMin = new Vector2(0f, 1f);
            item.AnchorMax = new Vector2(0f, 1f);
            item.SizeDelta = CellSize;
            item.AnchoredPosition = new Vector2(
                left + CellSize.X * item.Pivot.X,
                -top - CellSize.Y * (1f - item.Pivot.Y));
        }
    }
}
