using System.Numerics;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Layout;
using UI.Look;

namespace UI.Navigators.Root.Modals;

/// <summary>The frame every dialog shares: a dimmed backdrop that closes it, a rounded panel with a title and a close button.</summary>
public static class DefaultModalTemplate
{
    public const float TITLE_SIZE = UiKit.HEADING_SIZE + 10f;

    /// <summary>
    /// Builds the frame on <paramref name="root"/> and returns the panel to fill; <paramref name="content"/>
    /// fills it and returns any further buttons that close the dialog. A long title takes a smaller
    /// <paramref name="titleSize"/> so that it keeps clear of the close button.
    /// </summary>
    public static Image Frame(SceneObject root, DefaultModal modal, Vector2 size, string title, Func<Image, Button[]> content,
        float titleSize = TITLE_SIZE)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(modal);
        root.AddComponent<RectTransform>().Stretch();
        var wrapper = root.AddComponent<CanvasGroup>();
        var dim = UiKit.Panel(UiKit.Stretch(root, "Dim"), Palette.Dim);
        var dimButton = dim.SceneObject.AddComponent<Button>();
        dimButton.PressedTint = Color.White;
        dimButton.PressedScale = 1f;

        var popup = UiKit.Panel(UiKit.Rect(root, "Popup", UiKit.Middle, Vector2.Zero, size), Palette.Card, 64f);
        popup.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        UiKit.Label(popup.SceneObject, "Title", title, titleSize, Palette.Ink, TextAlignment.Center, UiKit.Top,
            new Vector2(0f, -60f), new Vector2(size.X - 260f, 110f));
        var close = UiKit.IconButton(popup.SceneObject, "Close", Icons.Close, UiKit.TopRight, new Vector2(-30f, -30f), 116f);
        modal.SetModalParts(wrapper, popup, [close, dimButton, .. content(popup)]);
        return popup;
    }

    /// <summary>A rounded pill button with a label.</summary>
    public static Button Pill(SceneObject parent, string name, string text, Color color, Vector2 position, Vector2 size)
    {
        var face = UiKit.Panel(UiKit.Rect(parent, name, UiKit.Bottom, position, size), color, size.Y / 2f);
        UiKit.Label(face.SceneObject, "Label", text, UiKit.BODY_SIZE + 4f, Palette.Ink, TextAlignment.Center, UiKit.Middle, Vector2.Zero, size);
        return face.SceneObject.AddComponent<Button>();
    }
}
