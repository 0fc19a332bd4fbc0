using System.Numerics;

namespace Squishbox.Engine.UI.Layout;

/// <summary>
/// A column: children from the top down in sibling order, <see cref="Spacing"/> apart inside the
/// <see cref="Padding"/>. Each child keeps its height; its width fills the column when
/// <see cref="ExpandChildWidth"/>, else it keeps its width, at the left. Children are anchored
/// to the top left, so they stay in place when the list grows.
/// </summary>
public sealed class VerticalLayout : LayoutGroup
{
    public UiPadding Padding { get; set; }

    public float Spacing { get; set; }

    public bool ExpandChildWidth { get; set; } = true;

    /// <summary>Height of the children, spacing and padding, as of the last arrangement (layout units).</summary>
    public float ContentHeight { get; private set; }

    internal override void Arrange(UiRect rect)
    {
        var cursor = Padding.Top;
        var placed = 0;
        var children = SceneObject.Children;
        for (var c = 0; c < children.Count; c++)
        {
            var child = children[c];
            if (Arranged(child) is not { } item)
                continue;
            var current = item.ComputeRect(rect).Size;
            var width = ExpandChildWidth ? rect.Width - Padding.Left - Padding.Right : current.X;
            var size = new Vector2(width, current.Y);
            if (placed++ > 0)
                cursor += Spacing;
            item.AnchorMin = new Vector2(0f, 1f);
            item.AnchorMax = new Vector2(0f, 1f);
            item.SizeDelta = size;
            item.AnchoredPosition = new Vector2(
                Padding.Left + size.X * item.Pivot.X,
                -cursor - size.Y * (1f - item.Pivot.Y));
            cursor += size.Y;
        }

        ContentHeight = cursor + Padding.Bottom;
    }
}
