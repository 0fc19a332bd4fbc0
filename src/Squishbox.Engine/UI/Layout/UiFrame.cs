using System.Numerics;
using Squishbox.Engine.Screen;

namespace Squishbox.Engine.UI.Layout;

/// <summary>
/// Maps a rectangle's layout coordinates to screen pixels: <c>pixel = Offset + Scale * point</c>.
/// UI rectangles are axis-aligned, so a per-axis scale and an offset are the whole map.
/// </summary>
internal readonly record struct UiFrame(Vector2 Offset, Vector2 Scale)
{
    public Vector2 Map(Vector2 point) => Offset + Scale * point;

    public ScreenRect Map(UiRect rect)
    {
        var a = Map(rect.Min);
        var b = Map(rect.Max);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The frame of a child scaled by <paramref name="scale"/> about <paramref name="pivot"/> (in this frame's coordinates).</summary>
    public UiFrame ScaledAbout(Vector2 pivot, Vector2 scale)
    {
        if (scale == Vector2.One)
            return this;
        return new UiFrame(Offset + Scale * pivot - Scale * scale * pivot, Scale * scale);
    }
}
