/*
 * Puts together the play screen's parts and hands them to SquishScreen in one call. The progress
 * card and medal sit under a UI holder, while the loader is a sibling of that holder, because
 * SquishScreen hides the holder during the level load and shows the loader instead. The slider and
 * medal start in their empty state, and SquishScreen's progress binding moves them on from there.
 */
using System.Numerics;
using Quillmoor.Navigation.InstancesManagers;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Layout;
using UI.Look;

namespace UI.Navigators.Root.Screens.Squish;

/// <summary>The play screen's look: clear over the level, with the progress bar and medal at the bottom.</summary>
public static class SquishScreenTemplate
{
    /// <summary>Not poolable: each toy gets a fresh screen and its own bindings.</summary>
    public static ScreenTemplate Create() => ScreenTemplate.Of<SquishScreen>("SquishScreen", (root, screen) =>
    {
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<CanvasGroup>();
        var ui = UiKit.Stretch(root, "UI");

        var barHolder = UiKit.Rect(ui.SceneObject, "Progress", UiKit.Bottom, new Vector2(-50f, 130f), new Vector2(760f, 120f));
        var face = UiKit.Card(barHolder, Palette.Card, 60f);
        face.RaycastTarget = false;
        var track = UiKit.Stretch(face.SceneObject, "Track");
        // Where the face fills the 120-high holder, insets of 34 above and below leave a 52-high
        // track; the 26 given to both panels is half of that.
        track.OffsetMin = new Vector2(30f, 34f);
        track.OffsetMax = new Vector2(-30f, -34f);
        UiKit.Panel(track, Palette.Track, 26f).RaycastTarget = false;
        var fill = UiKit.Stretch(track.SceneObject, "Fill");
        UiKit.Panel(fill, Palette.Pink, 26f).RaycastTarget = false;
        var slider = track.SceneObject.AddComponent<Slider>();
        // The bar only displays progress, so the player cannot drag it.
        slider.Interactable = false;
        slider.FillRect = fill;
        slider.SetValueWithoutNotify(0f);

        var medal = UiKit.Icon(ui.SceneObject, "Medal", Icons.Medal, UiKit.Bottom, new Vector2(400f, 100f), new Vector2(180f));
        // The dim medal means not yet earned. SquishScreen turns it white at a full bar and has no
        // step back, so a fresh screen must start dim.
        medal.Color = new Squishbox.Engine.Rendering.Color(0.72f, 0.68f, 0.8f, 0.5f);
        medal.RaycastTarget = false;
        var celebration = medal.SceneObject.AddComponent<Components.Celebration.MedalCelebration>();
        celebration.Medal = medal;

        var spinner = UiKit.Circle(root, "Loader", UiKit.Middle, Vector2.Zero, 170f, Palette.Pink);
        spinner.RaycastTarget = false;
        // A disc in the background colour turns the spinner into a ring (170 - 110) / 2 = 30 wide.
        UiKit.Circle(spinner.SceneObject, "Hole", UiKit.Middle, Vector2.Zero, 110f, Palette.Background).RaycastTarget = false;
        var loader = spinner.SceneObject.AddComponent<Components.Loader.Loader>();
        screen.SetTemplateParts(loader, ui.SceneObject, slider, medal, celebration);
    });
}
