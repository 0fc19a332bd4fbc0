/*
 * Checks that the click sound follows controls, not touches. The game is launched twice on one
 * data folder, because the main screen with its cards comes up only on the second launch, and
 * pointer events are then sent straight to the UI event system while the sound service's counter
 * is read.
 */
using System.Numerics;
using Services.Audio;
using Squishbox.Engine.UI;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Events;
using Squishbox.Engine.UI.Layout;
using Squishbox.Testing.Files;
using UI.Navigators.Root.Screens.Main;
using UI.Navigators.Root.Screens.Squish;

namespace Squishbox.Desktop.Tests;

[Collection(GameProcessCollection.NAME)]
public sealed class ClickSoundTests
{
    [Fact]
    public void A_tapped_card_ticks_once_and_a_tap_beside_every_control_does_not()
    {
        using var data = new TempFolder();
        using (var first = new GameLaunch(data.Path))
            first.RunUntil(() => first.Screens.Current is SquishScreen);
        using var game = new GameLaunch(data.Path);
        game.RunUntil(() => game.Screens.Current is MainScreen);
        game.Headless.StepFor(1, 1.0 / 60);
        var clicks = game.Game.Container.Resolve<ClickSoundService>();
        var input = game.Game.Container.Resolve<UiEventSystem>();
        // Layout must be current before PixelRect is read, or the computed middle could miss the
        // card.
        game.Game.Container.Resolve<UiSystem>().UpdateLayout();
        var card = game.Screens.Current!.SceneObject.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == "CategoryEntry");
        var rect = card.SceneObject.GetComponent<RectTransform>()!.PixelRect;
        var middle = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);

        input.PointerDown(0, middle);
        input.PointerUp(0, middle);
        Assert.Equal(1, clicks.Played);

        input.PointerDown(1, new Vector2(2, 2));
        input.PointerUp(1, new Vector2(2, 2));
        // The count is a running total, so 1 means the tap near the corner added nothing.
        Assert.Equal(1, clicks.Played);
    }
}
