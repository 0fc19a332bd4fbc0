using System.Numerics;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Layout;

namespace Squishbox.Platform.Desktop.Ads.Views;

/// <summary>
/// Builders for the pieces the ad views are made of: rectangles placed by a fraction of their
/// parent with a size in layout units, circles, labels. Decoration is not a raycast target, so
/// only the surfaces that mean to catch pointers do.
/// </summary>
internal static class AdShapes
{
    /// <summary>A rectangle centred at <paramref name="center"/> (fractions of the parent) of <paramref name="size"/> layout units.</summary>
    public static RectTransform At(SceneObject parent, string name, Vector2 center, Vector2 size)
    {
        var rect = RectTransform.CreateChild(parent, name);
        rect.AnchorMin = center;
        rect.AnchorMax = center;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rectangle whose <paramref name="anchor"/> point sits at <paramref name="offset"/> from the same point of the parent.</summary>
    public static RectTransform Pinned(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rect = RectTransform.CreateChild(parent, name);
        rect.Place(anchor, offset, size);
        return rect;
    }

    public static RectTransform Stretched(SceneObject parent, string name)
    {
        var rect = RectTransform.CreateChild(parent, name);
        rect.Stretch();
        return rect;
    }

    public static Image Fill(RectTransform rect, Color color, float radius = 0f, bool raycastTarget = false)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    public static Image Box(SceneObject parent, string name, Vector2 center, Vector2 size, Color color, float radius = 0f) =>
        Fill(At(parent, name, center, size), color, radius);

    public static Image Circle(SceneObject parent, string name, Vector2 center, float diameter, Color color) =>
        Box(parent, name, center, new Vector2(diameter, diameter), color, diameter * 0.5f);

    public static TextLabel Text(RectTransform rect, string text, float fontSize, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var label = rect.SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a centred label; <paramref name="onClick"/> runs on each click.</summary>
    public static (Button Button, TextLabel Label) Button(RectTransform rect, Color color, float radius, string text, float fontSize, Color textColor, Action onClick)
    {
        Fill(rect, color, radius, raycastTarget: true);
        var button = rect.SceneObject.AddComponent<Button>();
        button.AddOnClickListener(onClick);
        var label = Text(Stretched(rect.SceneObject, rect.SceneObject.Name + "Label"), text, fontSize, textColor);
        return (button, label);
    }

    public static void SetActive(SceneObject target, bool active)
    {
        if (target.ActiveSelf != active)
            target.SetActive(active);
    }
}
