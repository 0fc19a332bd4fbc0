using System.Numerics;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;

namespace Squishbox.Engine.UI.Layout;

/// <summary>
/// The rectangle of a UI object, placed relative to its parent's rectangle. The anchors
/// (<see cref="AnchorMin"/>, <see cref="AnchorMax"/>, fractions of the parent's size) mark a
/// region of the parent; the offsets move this rectangle's corners from that region, in layout
/// units. <see cref="AnchoredPosition"/> is where the <see cref="Pivot"/> sits relative to the
/// anchors' reference point and <see cref="SizeDelta"/> how much larger than the anchored region
/// the rectangle is; <see cref="OffsetMin"/> and <see cref="OffsetMax"/> are the same state seen
/// as corner offsets. Layout units are canvas pixels divided by the canvas's scale factor.
/// </summary>
/// <remarks>
/// Rectangles are computed from the parent chain on every read, so they are never stale. The
/// object's <see cref="Transform.LocalScale"/> (x, y) scales the rectangle and its children about
/// its pivot; its position and rotation are not used by UI objects. A root canvas's rectangle is
/// the whole screen whatever its own anchors say.
/// </remarks>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point that stays put when the size changes, as a fraction of the rectangle (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Offset of the bottom-left corner from the bottom-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Offset of the top-right corner from the top-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>The root canvas above (or on) this object, or null when it is not under one.</summary>
    public Canvas? Canvas => Canvas.RootOf(SceneObject);

    /// <summary>Width and height in layout units.</summary>
    public Vector2 Size => Resolve(out _).Size;

    /// <summary>The rectangle in the coordinates its parent lays it out in (layout units).</summary>
    public UiRect LayoutRect => Resolve(out _);

    /// <summary>The rectangle on screen in pixels (origin bottom left, y up), scales included.</summary>
    public ScreenRect PixelRect
    {
        get
        {
            var rect = Resolve(out var frame);
            return frame.Map(rect);
        }
    }

    /// <summary>The pivot's screen position in pixels: a UI object's world position.</summary>
    public Vector2 PivotScreenPosition
    {
        get
        {
            var rect = Resolve(out var frame);
            return frame.Map(PivotPoint(rect));
        }
    }

    /// <summary>Anchors and offsets that make the rectangle fill its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = Vector2.Zero;
        OffsetMax = Vector2.Zero;
    }

    /// <summary>Sets both anchors to <paramref name="anchor"/> and the pivot too, with a fixed size at <paramref name="position"/>.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>A new child object of <paramref name="parent"/> with a rectangle (centred, 100 × 100).</summary>
    public static RectTransform CreateChild(SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var child = new SceneObject(name);
        var rect = child.AddComponent<RectTransform>();
        child.SetParent(parent, worldPositionStays: false);
        return rect;
    }

    /// <summary>The rectangle in its parent's coordinates given the parent's rectangle there.</summary>
    internal UiRect ComputeRect(UiRect parent)
    {
        var size = parent.Size;
        return new UiRect(
            parent.Min + size * AnchorMin + OffsetMin,
            parent.Min + size * AnchorMax + OffsetMax);
    }

    internal Vector2 PivotPoint(UiRect rect) => rect.Min + rect.Size * Pivot;

    /// <summary>This rectangle's frame: the parent's, scaled by the object's local scale about the pivot.</summary>
    internal UiFrame ComputeFrame(UiRect rect, UiFrame parentFrame)
    {
        var scale = Transform.LocalScale;
        return parentFrame.ScaledAbout(PivotPoint(rect), new Vector2(scale.X, scale.Y));
    }

    /// <summary>Walks up to the canvas: the rectangle and the frame that maps it to pixels.</summary>
    internal UiRect Resolve(out UiFrame frame)
    {
        if (RootCanvasOn(SceneObject) is { } canvas)
        {
            frame = canvas.Frame;
            return canvas.LayoutRect;
        }

        var parentRect = ResolveParent(SceneObject.Parent, out var parentFrame);
        var rect = ComputeRect(parentRect);
        frame = ComputeFrame(rect, parentFrame);
        return rect;
    }

    // Objects without a rectangle between two UI objects are passed through; outside any canvas
    // the parent rectangle is empty and the frame is one pixel per unit.
    private static UiRect ResolveParent(SceneObject? parent, out UiFrame frame)
    {
        for (var o = parent; o is not null; o = o.Parent)
        {
            if (RootCanvasOn(o) is { } canvas)
            {
                frame = canvas.Frame;
                return canvas.LayoutRect;
            }

            if (o.GetComponent<RectTransform>() is { } rect)
                return rect.Resolve(out frame);
        }

        frame = new UiFrame(Vector2.Zero, Vector2.One);
        return default;
    }

    private static Canvas? RootCanvasOn(SceneObject target) =>
        target.GetComponent<Canvas>() is { HasScreen: true } canvas && canvas.IsRoot ? canvas : null;
}
