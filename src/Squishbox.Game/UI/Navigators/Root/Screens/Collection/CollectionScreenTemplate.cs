/*
 * Describes in code the objects the collection screen is made of: a page grid, a toy tile and the
 * screen itself. Each builder lambda creates its children, then passes the ones that change at run
 * time to the component through SetTemplateParts. Page and Tile are single shared templates that
 * the screen keeps and instantiates later, when it is given a category, while Create makes a new
 * screen template per call.
 */
using System.Numerics;
using Quillmoor.Navigation.InstancesManagers;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Layout;
using UI.Components.AddressableImage;
using UI.Look;
using UI.Navigators.Root.Screens.Collection.Components;

namespace UI.Navigators.Root.Screens.Collection;

/// <summary>The collection screen's look: the category's name over pages of 3 × 3 toy tiles.</summary>
public static class CollectionScreenTemplate
{
    /// <summary>
    /// Three tiles of 300, two gaps of 30 and two paddings of 60 add up to 1080, the figure Create
    /// passes for the pages column; change them together.
    /// </summary>
    public const float TILE_WIDTH = 300f;
    public const float TILE_HEIGHT = 340f;
    private const float TILE_RADIUS = 44f;

    public static ObjectTemplate Page { get; } = new("Page", root =>
    {
        root.AddComponent<RectTransform>().Stretch();
        var grid = root.AddComponent<GridLayout>();
        // Three columns turn the screen's default of 9 tiles per page into three rows, 3 × 340 + 2
        // × 40 = 1100 high.
        grid.Columns = 3;
        grid.CellSize = new Vector2(TILE_WIDTH, TILE_HEIGHT);
        grid.Spacing = new Vector2(30f, 40f);
        grid.Padding = new UiPadding(60f, 60f, 30f, 0f);
    });

    public static ObjectTemplate Tile { get; } = new("Tile", root =>
    {
        var holder = root.AddComponent<RectTransform>();
        holder.SizeDelta = new Vector2(TILE_WIDTH, TILE_HEIGHT);
        // The tile's shake and breathing act on this face, so the picture, lock and badges are
        // parented to it to move along.
        var face = UiKit.Card(holder, Palette.Card, TILE_RADIUS);
        var button = root.AddComponent<Button>();

        var pictureRect = UiKit.Stretch(face.SceneObject, "Picture");
        pictureRect.OffsetMin = new Vector2(26f, 26f);
        pictureRect.OffsetMax = new Vector2(-26f, -26f);
        var picture = pictureRect.SceneObject.AddComponent<Image>();
        picture.PreserveAspect = true;
        // Pictures and panels over the face give up raycasts so that they do not take the tap
        // meant for the tile's button.
        picture.RaycastTarget = false;
        var addressable = pictureRect.SceneObject.AddComponent<AddressableImage>();

        // Left active, unlike the medal and the new badge: the tile hides it once the toy proves
        // open. It shares the card's radius so their corners match.
        var lockPanel = UiKit.Panel(UiKit.Stretch(face.SceneObject, "Lock"), Palette.Locked, TILE_RADIUS);
        lockPanel.RaycastTarget = false;
        UiKit.Icon(lockPanel.SceneObject, "LockIcon", Icons.Lock, UiKit.Middle, new Vector2(0f, 40f), new Vector2(130f)).RaycastTarget = false;
        var counter = UiKit.Label(lockPanel.SceneObject, "Counter", "0/0", 56f, Palette.Card, TextAlignment.Center, UiKit.Middle,
            new Vector2(0f, -80f), new Vector2(260f, 80f));

        var ads = UiKit.Icon(face.SceneObject, "AdBadge", Icons.AdBadge, UiKit.TopRight, new Vector2(-14f, -14f), new Vector2(104f, 76f));
        ads.RaycastTarget = false;
        var medal = UiKit.Icon(face.SceneObject, "Medal", Icons.Medal, new Vector2(1f, 0f), new Vector2(-10f, 10f), new Vector2(96f));
        medal.RaycastTarget = false;
        medal.SceneObject.SetActive(false);
        var badge = UiKit.Panel(UiKit.Rect(face.SceneObject, "NewBadge", UiKit.TopLeft, new Vector2(14f, -14f), new Vector2(120f, 56f)),
            Palette.Gold, 28f);
        badge.RaycastTarget = false;
        UiKit.Label(badge.SceneObject, "NewLabel", "NEW", 34f, Palette.Ink, TextAlignment.Center, UiKit.Middle, Vector2.Zero, new Vector2(120f, 56f));
        // IsNew reads this object's active state, so a tile counts as not new until its first
        // refresh.
        badge.SceneObject.SetActive(false);

        root.AddComponent<CollectionSquishItem>().SetTemplateParts(button, face.RectTransform!, addressable, ads.SceneObject, medal.SceneObject,
            lockPanel.SceneObject, counter, badge.SceneObject);
    });

    /// <summary>Not poolable: a collection screen only ever adds pages.</summary>
    public static ScreenTemplate Create() => ScreenTemplate.Of<CollectionScreen>("CollectionScreen", (root, screen) =>
    {
        root.AddComponent<RectTransform>().Stretch();
        // FadingStackScreen fades through this group and moves the rect above; it throws if either
        // is missing.
        root.AddComponent<CanvasGroup>();
        UiKit.Backdrop(root);
        var title = UiKit.Label(root, "CategoryName", "", UiKit.TITLE_SIZE, Palette.Ink, TextAlignment.Center, UiKit.Top,
            new Vector2(0f, -215f), new Vector2(800f, 120f));
        var pages = UiKit.Column(root, "Pages", 1080f, 150f, 360f);
        pages.SceneObject.AddComponent<RectMask>();
        // An unseen surface under the tiles: a swipe that starts between or below them (a last
        // page with a few tiles) still reaches the pages.
        pages.SceneObject.AddComponent<Image>().Color = Color.White.WithAlpha(0f);
        // Sits on the object handed over as the pages container, so the pages SetCategory creates
        // become children of this view.
        var paged = pages.SceneObject.AddComponent<PagedView>();
        UiKit.Rect(root, "PageDots", UiKit.Bottom, new Vector2(0f, 80f), new Vector2(600f, 40f)).SceneObject.AddComponent<PageDots>().SetPages(paged);
        var hint = UiKit.Label(root, "Hint", "", 38f, Palette.Ink, TextAlignment.Center, UiKit.Bottom, new Vector2(0f, 250f), new Vector2(1000f, 70f));
        screen.SetTemplateParts(title, pages.SceneObject, Page, Tile, hint);
    });
}
