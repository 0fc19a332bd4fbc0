/*
 * Follows a player through two launches that share one data folder. The first runs a pointer
 * script, built by Squeezes, that plays the onboarding toy up to its goal; disposing that launch
 * quits the game and closes the store. The second opens the same store, must start on the main
 * screen, and is steered by Tap to the collection, where the medal is looked up by object name.
 * The second half therefore depends on what the first one saved.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Game.Level;
using Quillmoor.Navigation;
using Services.AppFlow;
using Services.Squishes;
using Squishbox.Desktop.Scripting;
using Squishbox.Engine.Async;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI;
using Squishbox.Engine.UI.Events;
using Squishbox.Engine.UI.Layout;
using Squishbox.Testing.Files;
using UI.Navigators.Root.Screens.Collection;
using UI.Navigators.Root.Screens.Collection.Components;
using UI.Navigators.Root.Screens.Main;
using UI.Navigators.Root.Screens.Main.Components;
using UI.Navigators.Root.Screens.Squish;

namespace Squishbox.Desktop.Tests;

/// <summary>The real composition, headless and offline, over two launches on one data folder.</summary>
[Collection(GameProcessCollection.NAME)]
public sealed class EndToEndTests
{
    private const string ONBOARDING_TOY = "strawberry_mochi";
    private const string CATEGORY = "sweets";

    [Fact]
    public void First_launch_squeezes_the_onboarding_toy_to_its_medal_and_the_second_launch_shows_it_without_onboarding()
    {
        using var data = new TempFolder();
        using (var first = new GameLaunch(data.Path, Squeezes(count: 12, start: 3.0)))
        {
            var squishes = first.Game.Container.Resolve<ISquishesService>();
            first.RunUntil(() => first.LoadedScenes.Contains(LevelScene.SCENE_NAME));
            var onboarding = Assert.IsType<SquishScreen>(first.Screens.Current);
            Assert.Equal(ONBOARDING_TOY, onboarding.SquishConfig.Alias);
            // The main screen lies at the bottom of the stack, under the onboarding toy, which
            // makes the count of two below.
            Assert.NotNull(first.Screens.Root.Children[0].GetComponent<MainScreen>());
            Assert.Equal(2, first.Screens.Count);
            var level = first.Game.Container.Resolve<SceneManager>().GetScene(LevelScene.SCENE_NAME)!.Container;
            Assert.True(level.ResolveId<bool>(SquishScreen.kTutorialEnabled));

            first.RunUntil(() => first.Script!.IsFinished, maxFrames: 60 * 20);
            // The script ends with the last lift; these extra frames let the game handle it before
            // progress is read.
            first.Headless.StepFrames(30);

            var sweets = squishes.Categories!.Single(c => c.Alias == CATEGORY);
            Assert.Equal(squishes.SquishLevelGoal, squishes.GetSquishProgress(onboarding.SquishConfig));
            Assert.Equal(1, squishes.GetCategoryProgress(sweets));
            // This saved flag is what the second launch can find in the store to tell that
            // onboarding is over.
            Assert.Equal(1, first.Store.GetInt(AppFlowService.kOnboardingCompleted));
        }

        using var second = new GameLaunch(data.Path);
        second.RunUntil(() => second.Screens.Current is MainScreen);
        second.Headless.StepFrames(30);
        Assert.Equal(1, second.Screens.Count);
        Assert.DoesNotContain(LevelScene.SCENE_NAME, second.LoadedScenes);

        Tap(second, Entry(second.Screens, CATEGORY).SceneObject);
        second.RunUntil(() => second.Screens.Current is CollectionScreen);
        second.Headless.StepFrames(30);

        var tile = second.Screens.Current!.SceneObject.GetComponentsInChildren<CollectionSquishItem>()
            .Single(t => t.SquishConfig.Alias == ONBOARDING_TOY);
        Assert.True(Find(tile.SceneObject, "Medal").ActiveSelf);
        // The counter-check: a toy that was not played shows no medal, so the medal above is not
        // simply shown on each tile.
        var unplayed = second.Screens.Current.SceneObject.GetComponentsInChildren<CollectionSquishItem>()
            .First(t => t.SquishConfig.Alias != ONBOARDING_TOY);
        Assert.False(Find(unplayed.SceneObject, "Medal").ActiveSelf);
    }

    /// <summary>Long squeezes at the middle of a 540 x 960 window: press on the toy, swing across it, lift.</summary>
    private static PointerScript Squeezes(int count, double start)
    {
        // One squeeze takes 8 * 0.05 + 0.05 s, then 0.3 s of rest, 0.75 s in all. From 3.0 the
        // first presses at 3.000, lifts at 3.450, and the next presses at 3.750; the twelfth lifts
        // at 11.700.
        var text = new StringBuilder();
        var time = start;
        for (var squeeze = 0; squeeze < count; squeeze++)
        {
            Line(text, time, 270, 500, "down");
            var x = 270;
            for (var swing = 0; swing < 8; swing++)
            {
                time += 0.05;
                // Even swings go right and odd ones left, so each move after the first crosses 400
                // px. The eighth ends at 70, where the lift also happens.
                x = swing % 2 == 0 ? 470 : 70;
                Line(text, time, x, 500, "move");
            }

            time += 0.05;
            Line(text, time, x, 500, "up");
            time += 0.3;
        }

        return PointerScript.Parse(text.ToString());
    }

    /// <summary>
    /// The invariant culture keeps the decimal point in the time, for example "3.050 0 470 500
    /// move", whatever the machine's language.
    /// </summary>
    private static void Line(StringBuilder text, double time, int x, int y, string phase) =>
        text.AppendLine(CultureInfo.InvariantCulture, $"{time:0.000} 0 {x} {y} {phase}");

    /// <summary>
    /// Entries without a category compare as null and drop out; Single throws if the alias is
    /// missing or appears twice.
    /// </summary>
    private static MainScreenListItem Entry(StackNavigator screens, string category) =>
        screens.Current!.SceneObject.GetComponentsInChildren<MainScreenListItem>().Single(e => e.Category?.Alias == category);

    /// <summary>
    /// Presses and lifts at the middle of the target, between frames, so it enters the host's
    /// dispatcher as main thread itself. The layout is updated first because PixelRect is read
    /// straight after. PointerDown has to return true, or the tap hit nothing that takes input.
    /// </summary>
    private static void Tap(GameLaunch launch, SceneObject target)
    {
        using var mainThread = MainThreadDispatcher.Enter(launch.Host.Dispatcher);
        launch.Game.Container.Resolve<UiSystem>().UpdateLayout();
        var rect = target.GetComponent<RectTransform>()!.PixelRect;
        var middle = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        var ui = launch.Game.Container.Resolve<IUiInput>();
        Assert.True(ui.PointerDown(0, middle));
        ui.PointerUp(0, middle);
    }

    private static SceneObject Find(SceneObject root, string name) =>
        FindOrNull(root, name) ?? throw new InvalidOperationException($"No \"{name}\" under \"{root.Name}\"");

    /// <summary>
    /// Depth first, the root included, and the first match wins. Inactive objects must be reachable
    /// too, since the unplayed tile's medal is found and then checked to be inactive.
    /// </summary>
    private static SceneObject? FindOrNull(SceneObject root, string name)
    {
        if (root.Name == name)
            return root;
        foreach (var child in root.Children)
        {
            if (FindOrNull(child, name) is { } found)
                return found;
        }

        return null;
    }
}
