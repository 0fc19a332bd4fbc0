using System.Numerics;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Layout;

namespace UI.Look;

/// <summary>
/// The pieces every screen is built of, in one style: rounded cards on soft shadows, round
/// icon buttons, labels in the palette's inks. Sizes are layout units of the 1080-wide canvas.
/// </summary>
public static class UiKit
{
    /// <summary>The font the backend looks for (fontconfig pattern): a rounded face where the machine has one, else a bold sans.</summary>
    public const string FONT_PATTERN = "Nunito,Quicksand,Varela Round,M PLUS Rounded 1c,Comfortaa,sans:bold";

    public const float CARD_RADIUS = 48f;
    public const float TITLE_SIZE = 84f;
    public const float HEADING_SIZE = 60f;
    public const float BODY_SIZE = 48f;
    public const float ICON_BUTTON = 136f;

    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    public static RectTransform Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = RectTransform.CreateChild(parent, name);
        rect.Place(anchor, position, size);
        return rect;
    }

    public static RectTransform Stretch(SceneObject parent, string name)
    {
        var rect = RectTransform.CreateChild(parent, name);
        rect.Stretch();
        return rect;
    }

    /// <summary>
    /// A column of <paramref name="width"/> centred across its parent, between <paramref name="bottom"/>
    /// and <paramref name="top"/> units from the parent's edges, so wide windows keep the layout's width.
    /// </summary>
    public static RectTransform Column(SceneObject parent, string name, float width, float bottom, float top)
    {
        var rect = RectTransform.CreateChild(parent, name);
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(width, -(bottom + top));
        rect.AnchoredPosition = new Vector2(0f, (bottom - top) / 2f);
        return rect;
    }

    /// <summary>A plain rounded panel on a new rectangle.</summary>
    public static Image Panel(RectTransform rect, Color color, float radius = 0f)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>
    /// A card: an object (for layouts and buttons) holding two soft shadow layers and the face,
    /// which is returned; content goes on the face.
    /// </summary>
    public static Image Card(RectTransform holder, Color color, float radius = CARD_RADIUS)
    {
        var far = Stretch(holder.SceneObject, "ShadowFar");
        far.OffsetMin = new Vector2(-6f, -22f);
        far.OffsetMax = new Vector2(6f, -4f);
        Panel(far, Palette.Shadow.WithAlpha(0.06f), radius + 8f).RaycastTarget = false;
        var near = Stretch(holder.SceneObject, "ShadowNear");
        near.OffsetMin = new Vector2(-1f, -10f);
        near.OffsetMax = new Vector2(1f, -2f);
        Panel(near, Palette.Shadow, radius + 2f).RaycastTarget = false;
        return Panel(Stretch(holder.SceneObject, "Face"), color, radius);
    }

    public static Image Circle(SceneObject parent, string name, Vector2 anchor, Vector2 position, float diameter, Color color) =>
        Panel(Rect(parent, name, anchor, position, new Vector2(diameter)), color, diameter / 2f);

    /// <summary>A code-drawn picture (<see cref="Icons"/>) kept in proportion.</summary>
    public static Image Icon(SceneObject parent, string name, SpriteReference icon, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = Rect(parent, name, anchor, position, size).SceneObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.SceneObject.AddComponent<IconImage>().SetIcon(icon);
        return image;
    }

    /// <summary>A round icon button; the picture carries its own white disc and shadow, so one image fades it all.</summary>
    public static Button IconButton(SceneObject parent, string name, SpriteReference icon, Vector2 anchor, Vector2 position,
        float size = ICON_BUTTON)
    {
        var face = Rect(parent, name, anchor, position, new Vector2(size)).SceneObject.AddComponent<Image>();
        face.SceneObject.AddComponent<IconImage>().SetIcon(icon);
        return face.SceneObject.AddComponent<Button>();
    }

    public static TextLabel Label(SceneObject parent, string name, string text, float size, Color color, TextAlignment alignment,
        Vector2 anchor, Vector2 position, Vector2 rectSize)
    {
        var label = Rect(parent, name, anchor, position, rectSize).SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>Soft pastel blobs behind a screen's content; they take no pointers.</summary>
    public static void Backdrop(SceneObject parent)
    {
        Panel(Stretch(parent, "Background"), Palette.Background).RaycastTarget = false;
        Blob(parent, new Vector2(0f, 1f), new Vector2(-120f, 80f), 560f, Palette.Pink.WithAlpha(0.22f));
        Blob(parent, new Vector2(1f, 1f), new Vector2(160f, -260f), 460f, Palette.Sky.WithAlpha(0.25f));
        Blob(parent, new Vector2(0f, 0f), new Vector2(-180f, 260f), 520f, Palette.Mint.WithAlpha(0.22f));
        Blob(parent, new Vector2(1f, 0f), new Vector2(140f, -120f), 600f, Palette.Lemon.WithAlpha(0.28f));
    }

    private static void Blob(SceneObject parent, Vector2 anchor, Vector2 position, float diameter, Color color)
    {
        var rect = RectTransform.CreateChild(parent, "Blob");
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = new Vector2(diameter);
        Panel(rect, color, diameter / 2f).RaycastTarget = false;
    }
}
