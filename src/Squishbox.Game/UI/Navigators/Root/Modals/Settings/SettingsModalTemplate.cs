/*
 * Builds the settings dialog on the shared modal frame. Frame calls Content with the new panel,
 * and Content stacks the rows from the top and puts the footer at the bottom. Row is generic over
 * the switch component, so the rows share one layout and differ in the component that loads and
 * stores the state.
 */
using System.Numerics;
using Quillmoor.Navigation.InstancesManagers;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;
using UI.Look;
using UI.Navigators.Root.Modals.Settings.Components;

namespace UI.Navigators.Root.Modals.Settings;

/// <summary>The settings dialog's look: one card per switch, and the hidden ads debug trigger on the footer.</summary>
public static class SettingsModalTemplate
{
    public const int DEBUG_MENU_TAPS = 10;
    private const float ROW_HEIGHT = 150f;

    public static ScreenTemplate Create(bool isPoolable = true) => ScreenTemplate.Of<SettingsModal>("SettingsModal", (root, modal) =>
    {
        DefaultModalTemplate.Frame(root, modal, new Vector2(900f, 1120f), "Settings", popup => Content(popup.SceneObject));
    }, isPoolable);

    private static Button[] Content(SceneObject popup)
    {
        Row<MusicSettings>(popup, 0, Icons.Music, "Music", Palette.Pink);
        Row<SFXSettings>(popup, 1, Icons.Sound, "Sounds", Palette.Sky);
        Row<SettingsVibro>(popup, 2, Icons.Vibration, "Vibration", Palette.Mint);
        // Replaces the pictures call made in Row, which leaves the state off. SettingAds loads no
        // state in Start, so it has to begin as on to match the toggle picture Row draws; the
        // first click then turns it off.
        Row<SettingAds>(popup, 3, Icons.AdBadge, "Ads", Palette.Lemon).SetPictures(Icons.ToggleOn, Icons.ToggleOff, initiallyActive: true);

        var footer = UiKit.Panel(UiKit.Rect(popup, "Footer", UiKit.Bottom, new Vector2(0f, 40f), new Vector2(520f, 80f)), Palette.Card, 40f);
        UiKit.Label(footer.SceneObject, "Version", "Squishbox", 36f, Palette.InkSoft, TextAlignment.Center, UiKit.Middle, Vector2.Zero,
            new Vector2(520f, 80f));
        var trigger = footer.SceneObject.AddComponent<Button>();
        // A white tint and no visible change of colour keep the trigger from showing itself when
        // pressed.
        trigger.PressedTint = Squishbox.Engine.Rendering.Color.White;
        // Goes on after the Button, which AdsDevMenu looks up on its own object in Awake and
        // throws without.
        footer.SceneObject.AddComponent<AdsDevMenu>().SetTapsCount(DEBUG_MENU_TAPS);
        // The footer button is not returned, since Frame would make it close the dialog; the
        // frame's close button and backdrop are enough.
        return [];
    }

    private static T Row<T>(SceneObject popup, int index, SpriteReference icon, string title, Squishbox.Engine.Rendering.Color tint)
        where T : BaseSettings, new()
    {
        // Each row lies 186 units below the one before (150 high plus a gap of 36), so indexes 0
        // to 3 give offsets of -220, -406, -592 and -778.
        var holder = UiKit.Rect(popup, title + "Row", UiKit.Top, new Vector2(0f, -220f - index * (ROW_HEIGHT + 36f)), new Vector2(780f, ROW_HEIGHT));
        var face = UiKit.Panel(UiKit.Stretch(holder.SceneObject, "Face"), tint.WithAlpha(0.28f), 44f);
        // The card, disc and icon ignore the pointer, so a click on them does not flip the switch;
        // the toggle picture carries the button.
        face.RaycastTarget = false;
        var disc = UiKit.Circle(face.SceneObject, "IconDisc", UiKit.Left, new Vector2(24f, 0f), 110f, Palette.Card);
        disc.RaycastTarget = false;
        UiKit.Icon(disc.SceneObject, "Icon", icon, UiKit.Middle, Vector2.Zero, new Vector2(70f)).RaycastTarget = false;
        UiKit.Label(face.SceneObject, "Name", title, UiKit.BODY_SIZE + 4f, Palette.Ink, TextAlignment.Left, UiKit.Left,
            new Vector2(160f, 0f), new Vector2(380f, 90f));
        var toggle = UiKit.Icon(face.SceneObject, "Toggle", Icons.ToggleOn, UiKit.Right, new Vector2(-30f, 0f), new Vector2(176f, 88f));
        var button = toggle.SceneObject.AddComponent<Button>();
        button.PressedTint = new Squishbox.Engine.Rendering.Color(0.9f, 0.9f, 0.9f);
        // The switch component goes on the toggle itself, after Icon has added the IconImage and
        // the Button is in place, because BaseSettings requires both on its own object.
        var row = toggle.SceneObject.AddComponent<T>();
        row.SetPictures(Icons.ToggleOn, Icons.ToggleOff);
        return row;
    }
}
