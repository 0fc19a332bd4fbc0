using System.Numerics;
using Quillmoor.Navigation.InstancesManagers;
using Squishbox.Engine.UI.Controls;
using UI.Look;

namespace UI.Navigators.Root.Modals.Quit;

/// <summary>The quit dialog's look: a question, a line of text, "Stay" as the big button and "Quit" below it.</summary>
public static class QuitModalTemplate
{
    public const string TITLE = "Leaving already?";

    public static ScreenTemplate Create(bool isPoolable = true) => ScreenTemplate.Of<QuitModal>("QuitModal", (root, modal) =>
    {
        // The title is long: a wider panel and a heading's size keep it as far from the close button as the other dialogs' titles.
        var size = new Vector2(960f, 700f);
        DefaultModalTemplate.Frame(root, modal, size, TITLE, popup =>
        {
            UiKit.Label(popup.SceneObject, "Text", "Your squishes will wait for you.", UiKit.BODY_SIZE, Palette.InkSoft, TextAlignment.Center,
                UiKit.Top, new Vector2(0f, -230f), new Vector2(800f, 70f));
            var stay = DefaultModalTemplate.Pill(popup.SceneObject, "Stay", "Stay", Palette.Mint, new Vector2(0f, 200f), new Vector2(520f, 130f));
            var quit = DefaultModalTemplate.Pill(popup.SceneObject, "Quit", "Quit", Palette.Track, new Vector2(0f, 50f), new Vector2(520f, 110f));
            modal.SetQuitButton(quit);
            return [stay];
        }, UiKit.HEADING_SIZE);
    }, isPoolable);
}
