/*
 * Describes how the main screen and its three kinds of entry are put together from UiKit parts.
 * Entry lays out the card shared by them all, and Plain adds a fixed icon and two lines of text
 * for the rate-us and promotion entries, while the category entry adds an image and a name to be
 * filled in later. Each builder hands the finished parts to its component through
 * SetTemplateParts. Create passes the three entry templates to MainScreen, which instantiates them
 * in its Awake.
 */
using System.Numerics;
using Quillmoor.Navigation.InstancesManagers;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Layout;
using UI.Components.AddressableImage;
using UI.Components.SettingsBtn;
using UI.Look;
using UI.Navigators.Root.Screens.Main.Components;

namespace UI.Navigators.Root.Screens.Main;

/// <summary>The main screen's look: title, settings button and the list of entry cards.</summary>
public static class MainScreenTemplate
{
    private const float ENTRY_HEIGHT = 224f;

    public static ObjectTemplate ListItem { get; } = new("CategoryEntry", root =>
    {
        var (holder, face, accent, chevron) = Entry(root, out var iconHolder);
        var picture = UiKit.Rect(iconHolder.SceneObject, "Icon", UiKit.Middle, Vector2.Zero, new Vector2(150f));
        var image = picture.SceneObject.AddComponent<Image>();
        image.PreserveAspect = true;
        // The picture takes no pointer hits, so it cannot cover the card's own button.
        image.RaycastTarget = false;
        var addressable = picture.SceneObject.AddComponent<AddressableImage>();
        // The text starts empty because MainScreenListItem.SetCategory writes the category's name
        // into it.
        var name = UiKit.Label(face.SceneObject, "Name", "", UiKit.HEADING_SIZE, Palette.Ink, TextAlignment.Left,
            UiKit.Left, new Vector2(250f, 0f), new Vector2(520f, 120f));
        // The lookup relies on Entry having put a Button on the holder; the chevron is the second,
        // inner button. Both parameters have the same type, so the compiler will not notice a
        // swap.
        holder.SceneObject.AddComponent<MainScreenListItem>().SetTemplateParts(addressable, name, chevron, holder.SceneObject.GetComponent<Button>()!);
        // The accent and the icon disc are handed over together here, whereas the other two
        // entries give their accent a fixed colour.
        holder.SceneObject.AddComponent<AccentBySibling>().SetImages(1f, accent, iconHolder);
    });

    public static ObjectTemplate RateUsItem { get; } = new("RateUsEntry", root =>
    {
        var (holder, _, accent, chevron) = Plain(root, Icons.Star, "Rate us", "Tell us what you think", out _);
        holder.SceneObject.AddComponent<MainScreenRateUsItem>().SetTemplateParts(chevron, holder.SceneObject.GetComponent<Button>()!);
        // Replaces the pink that Entry gives every accent circle.
        accent.Color = Palette.Mint;
    });

    public static ObjectTemplate CrossPromoItem { get; } = new("CrossPromoEntry", root =>
    {
        // The label comes back through the out parameter because the promotion's click handler
        // rewrites its text; the rate-us entry has no such need and discards it.
        var (holder, _, accent, chevron) = Plain(root, Icons.Heart, "More games", MainScreenCrossPromoItem.LINE, out var line);
        holder.SceneObject.AddComponent<MainScreenCrossPromoItem>().SetTemplateParts(chevron, holder.SceneObject.GetComponent<Button>()!, line);
        accent.Color = Palette.Lilac;
    });

    public static ScreenTemplate Create(bool isPoolable = true) =>
        ScreenTemplate.Of<MainScreen>("MainScreen", (root, screen) =>
        {
            root.AddComponent<RectTransform>().Stretch();
            root.AddComponent<CanvasGroup>();
            UiKit.Backdrop(root);
            UiKit.Label(root, "Title", "Squishbox", 104f, Palette.Ink, TextAlignment.Center, UiKit.Top, new Vector2(0f, -200f), new Vector2(900f, 130f));
            // This text is only the starting value; MainScreen.OnBecameActive overwrites it on
            // each activation.
            var subtitle = UiKit.Label(root, "Subtitle", MainScreen.SUBTITLE, UiKit.BODY_SIZE, Palette.InkSoft, TextAlignment.Center, UiKit.Top,
                new Vector2(0f, -330f), new Vector2(1000f, 70f));
            UiKit.IconButton(root, "Settings", Icons.Gear, UiKit.TopRight, new Vector2(-40f, -40f)).SceneObject.AddComponent<SettingsBtn>();
            var list = UiKit.Column(root, "List", 960f, 60f, 440f);
            var layout = list.SceneObject.AddComponent<VerticalLayout>();
            layout.Spacing = 28f;
            layout.Padding = new UiPadding(0f, 0f, 10f, 10f);
            // MainScreen.Awake reads these parts, so they must be handed over before it runs.
            screen.SetTemplateParts(list.SceneObject, ListItem, RateUsItem, CrossPromoItem, subtitle);
        }, isPoolable);

    private static (RectTransform Holder, Image Face, Image Accent, Button Chevron) Entry(SceneObject root, out Image iconHolder)
    {
        var holder = root.AddComponent<RectTransform>();
        holder.SizeDelta = new Vector2(960f, ENTRY_HEIGHT);
        var face = UiKit.Card(holder, Palette.Card);
        // The whole card is a button of its own, beside the smaller one on the accent circle; the
        // item builders fetch it from the holder.
        holder.SceneObject.AddComponent<Button>();
        iconHolder = UiKit.Circle(face.SceneObject, "IconDisc", UiKit.Left, new Vector2(36f, 0f), 180f, Palette.Pink);
        // The disc and the chevron icon ignore pointer hits, while the accent circle does not,
        // since it carries the inner button.
        iconHolder.RaycastTarget = false;
        var accent = UiKit.Circle(face.SceneObject, "Go", UiKit.Right, new Vector2(-40f, 0f), 124f, Palette.Pink);
        var chevron = accent.SceneObject.AddComponent<Button>();
        UiKit.Icon(accent.SceneObject, "Chevron", Icons.Chevron, UiKit.Middle, Vector2.Zero, new Vector2(70f)).RaycastTarget = false;
        return (holder, face, accent, chevron);
    }

    private static (RectTransform Holder, Image Face, Image Accent, Button Chevron) Plain(SceneObject root, SpriteReference icon, string title, string line,
        out TextLabel lineLabel)
    {
        var (holder, face, accent, chevron) = Entry(root, out var iconHolder);
        iconHolder.Color = Palette.Track;
        UiKit.Icon(iconHolder.SceneObject, "Icon", icon, UiKit.Middle, Vector2.Zero, new Vector2(110f)).RaycastTarget = false;
        // The title's offset lies above the card's middle (28) and the line's below it (-42), so
        // the two stack beside the icon.
        UiKit.Label(face.SceneObject, "Name", title, UiKit.HEADING_SIZE, Palette.Ink, TextAlignment.Left, UiKit.Left,
            new Vector2(250f, 28f), new Vector2(520f, 90f));
        lineLabel = UiKit.Label(face.SceneObject, "Line", line, 38f, Palette.InkSoft, TextAlignment.Left, UiKit.Left,
            new Vector2(250f, -42f), new Vector2(520f, 60f));
        return (holder, face, accent, chevron);
    }
}
