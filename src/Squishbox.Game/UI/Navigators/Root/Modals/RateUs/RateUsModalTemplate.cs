/*
 * Builds the rate dialog on the shared modal frame. Frame calls the content lambda with the empty
 * panel, which adds the stars, the text, the rate pill and a "Not now" label, then returns that
 * label's button so Frame registers it as a close button. The stars and the pill share one
 * RateUsRate, so both ask for a review the same way.
 */
using System.Numerics;
using Quillmoor.Navigation.InstancesManagers;
using Squishbox.Engine.UI.Controls;
using UI.Look;

namespace UI.Navigators.Root.Modals.RateUs;

/// <summary>The rate-us dialog's look: five stars, a line of text, the rate button and "Not now".</summary>
public static class RateUsModalTemplate
{
    public static ScreenTemplate Create(bool isPoolable = true) => ScreenTemplate.Of<RateUsModal>("RateUsModal", (root, modal) =>
    {
        var size = new Vector2(900f, 880f);
        DefaultModalTemplate.Frame(root, modal, size, "Enjoying it?", popup =>
        {
            var stars = new Image[RateUsStars.COUNT];
            for (var i = 0; i < stars.Length; i++)
            {
                // Index 2 is the centre, so the five stars sit at -300, -150, 0, 150 and 300.
                stars[i] = UiKit.Icon(popup.SceneObject, "Star", Icons.Star, UiKit.Top, new Vector2((i - 2) * 150f, -230f), new Vector2(130f));
                // SetTemplateParts fetches this Button from each star, so it must be added before
                // that call.
                stars[i].SceneObject.AddComponent<Button>().PressedTint = Squishbox.Engine.Rendering.Color.White;
            }

            UiKit.Label(popup.SceneObject, "Text", "Your stars help more toys", UiKit.BODY_SIZE, Palette.InkSoft, TextAlignment.Center, UiKit.Top,
                new Vector2(0f, -410f), new Vector2(800f, 70f));
            UiKit.Label(popup.SceneObject, "Text2", "find a cosy home.", UiKit.BODY_SIZE, Palette.InkSoft, TextAlignment.Center, UiKit.Top,
                new Vector2(0f, -480f), new Vector2(800f, 70f));
            // Added after the pill is complete, because RateUsRate looks up the Button and the
            // label in its Awake.
            var rate = DefaultModalTemplate.Pill(popup.SceneObject, "Rate", RateUsRate.RATE_TEXT, Palette.Pink, new Vector2(0f, 170f), new Vector2(520f, 130f))
                .SceneObject.AddComponent<RateUsRate>();
            popup.SceneObject.AddComponent<RateUsStars>().SetTemplateParts(stars, rate);
            var later = UiKit.Label(popup.SceneObject, "NotNow", "Not now", UiKit.BODY_SIZE, Palette.InkSoft, TextAlignment.Center, UiKit.Bottom,
                new Vector2(0f, 60f), new Vector2(400f, 90f));
            // The label has no panel behind it, so its own text rectangle must take the pointer
            // for the button.
            later.RaycastTarget = true;
            return [later.SceneObject.AddComponent<Button>()];
        });
    }, isPoolable);
}
