using Configs.Audio;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.UI.Controls;
using Squishbox.Game.Tests.UI.Fakes;
using UI.Components.Celebration;
using UI.Navigators.Root;
using UI.Navigators.Root.Screens.Collection;
using UI.Navigators.Root.Screens.Collection.Components;
using UI.Navigators.Root.Screens.Main;
using UI.Navigators.Root.Screens.Squish;

namespace Squishbox.Game.Tests.UI;

public class SquishScreenTests
{
    [Fact]
    public void The_level_loads_beside_the_screens_with_the_toy_and_the_tutorial_flag()
    {
        using var world = new GameUiFixture();
        var category = world.AddCategory("animals", GameUiFixture.Toy("cat"));
        world.ScreensNavigator.Push<MainScreen>();
        var screen = world.ScreensNavigator.Push<SquishScreen>();
        screen.SetData(category, category.SquishesConfigs[0], true);
        var ui = GameUiFixture.Find(screen.SceneObject, "UI");
        // Until the level is there the controls are hidden and the loader is shown; the two swap
        // once loading ends.
        Assert.False(ui.ActiveSelf);
        Assert.True(screen.Loader.SceneObject.ActiveSelf);

        world.Step();
        // Loading is spread over frames; two are enough in the headless app.
        world.Step();
        // The fixture's scene definition creates a single root object, so index 0 is the one with
        // the probe.
        var probe = world.Scenes.GetScene(SquishScreen.LEVEL_SCENE)!.RootObjects[0].GetComponent<LevelProbe>()!;
        Assert.Same(category, probe.Category);
        Assert.Equal(category.SquishesConfigs[0], probe.Squish);
        Assert.True(probe.TutorialEnabled);
        Assert.True(ui.ActiveSelf);
        Assert.False(screen.Loader.SceneObject.ActiveSelf);
        Assert.Contains(world.Scenes.LoadedScenes, s => s.Name == SquishScreen.LEVEL_SCENE);
    }

    [Fact]
    public void The_bar_follows_progress_after_a_short_delay_and_the_medal_whitens_at_the_goal()
    {
        using var world = new GameUiFixture();
        var category = world.AddCategory("animals", GameUiFixture.Toy("cat"));
        // The expected values imply a goal of 10: progress 5 fills half the bar.
        world.Squishes.Progress["cat"] = 5f;
        var screen = world.ScreensNavigator.Push<SquishScreen>();
        screen.SetData(category, category.SquishesConfigs[0], false);
        world.Step();
        world.Step();
        var bar = GameUiFixture.Find(screen.SceneObject, "Track").GetComponent<Slider>()!;
        var medal = GameUiFixture.Find(screen.SceneObject, "Medal").GetComponent<Image>()!;
        Assert.Equal(0f, bar.Value);
        world.Wait(0.05f);
        // The bar waits briefly before it moves, so it is still exactly empty after two frames and
        // another 0.05 seconds.
        Assert.Equal(0f, bar.Value);
        world.Wait(0.3f);
        Assert.Equal(0.5f, bar.Value, 3);
        Assert.NotEqual(Color.White, medal.Color);

        world.Squishes.Progress["cat"] = 10f;
        world.Step();
        // The medal reacts to the progress itself, within one frame, and doesn't wait for the bar
        // to finish its movement.
        Assert.Equal(Color.White, medal.Color);
        world.Wait(0.35f);
        Assert.Equal(1f, bar.Value, 3);
    }

    [Fact]
    public void Back_pops_at_once_asks_for_an_interstitial_and_unloads_the_level()
    {
        using var world = new GameUiFixture();
        var category = world.AddCategory("animals", GameUiFixture.Toy("cat"));
        var main = world.ScreensNavigator.Push<MainScreen>();
        world.Wait(0.5f);
        var screen = world.ScreensNavigator.Push<SquishScreen>();
        screen.SetData(category, category.SquishesConfigs[0], false);
        // Lets the level finish loading, so that this covers unloading a loaded scene; the next
        // test covers a pending one.
        world.Wait(0.5f);

        world.Header.BackButton.SceneObject.GetComponent<Button>()!.Click();
        // The screen is popped inside the click. Unloading the level and destroying the screen
        // follow over the next frames.
        Assert.Same(main, world.ScreensNavigator.Current);
        Assert.Equal(["ads interstitial"], world.Services.Matching("ads interstitial"));
        world.Step();
        world.Step();
        Assert.Null(world.Scenes.GetScene(SquishScreen.LEVEL_SCENE));
        Assert.True(screen.IsDestroyed);
    }

    [Fact]
    public void Back_while_the_level_is_still_loading_unloads_it_once_it_is_there()
    {
        using var world = new GameUiFixture();
        var category = world.AddCategory("animals", GameUiFixture.Toy("cat"));
        world.ScreensNavigator.Push<MainScreen>();
        var screen = world.ScreensNavigator.Push<SquishScreen>();
        screen.SetData(category, category.SquishesConfigs[0], false);

        // No frame has run since SetData, so the load is still pending. About six frames follow,
        // enough for it to finish and be unloaded; a level left behind would still be found by
        // name.
        world.Header.BackButton.SceneObject.GetComponent<Button>()!.Click();
        world.Wait(0.1f);
        Assert.Null(world.Scenes.GetScene(SquishScreen.LEVEL_SCENE));
    }

    [Fact]
    public void A_bar_filled_while_playing_is_celebrated_and_the_toy_its_medal_opens_is_named_and_stands_out_until_opened()
    {
        using var world = new GameUiFixture();
        // With toOpen at 1, the owl opens at the category's first medal.
        var category = world.AddCategory("animals", GameUiFixture.Toy("cat"), GameUiFixture.Toy("little_owl", toOpen: 1));
        world.ScreensNavigator.Push<MainScreen>();
        var collection = world.ScreensNavigator.Push<CollectionScreen>();
        collection.SetCategory(category);
        world.Wait(0.5f);
        var screen = world.ScreensNavigator.Push<SquishScreen>();
        screen.SetData(category, category.SquishesConfigs[0], false);
        world.Wait(0.5f);
        var celebration = GameUiFixture.Find(screen.SceneObject, "Medal").GetComponent<MedalCelebration>()!;
        // Waiting first gives the screen its starting state, so that the later change counts as
        // filled while playing.
        Assert.False(celebration.IsPlaying);

        world.Squishes.Progress["cat"] = 10f;
        // Progress and medal count are both set before the step, so the same frame sees the full
        // bar and the toy it opens.
        world.Squishes.Medals["animals"] = 1;
        world.Step();
        Assert.True(celebration.IsPlaying);
        Assert.Single(world.Services.Sources[AudioSourceType.Chime].PlayedPitches);
        Assert.Equal(["little_owl"], screen.NewlyOpened.Select(s => s.Alias));
        world.Wait(MedalCelebration.DURATION + 0.1f);
        Assert.False(celebration.IsPlaying);

        // Goes back through the root back action instead of the header's button.
        world.App.Instantiate<RootBackAction>().Press();
        world.Wait(0.5f);
        Assert.Same(collection, world.ScreensNavigator.Current);
        // The collection lay under the toy's screen and picks up the new toy when it is active
        // again. The hint turns "little_owl" into "Little Owl".
        Assert.Equal("New toy: Little Owl!", collection.Hint);
        // Toys are spread over pages, so the pages are flattened first; index 1 is the owl, the
        // second toy of the category.
        var owl = GameUiFixture.Find(collection.SceneObject, "Pages").Children.SelectMany(p => p.Children).ToList()[1]
            .GetComponent<CollectionSquishItem>()!;
        Assert.True(owl.IsNew);
        // The tile is tapped after its preview has loaded and become visible.
        world.StepUntilPicture(owl.SceneObject);

        world.Tap(owl.SceneObject);
        world.Step();
        // Opening the toy clears its mark, and the tile in the collection underneath shows that
        // too.
        Assert.False(owl.IsNew);
        Assert.IsType<SquishScreen>(world.ScreensNavigator.Current);
    }

    [Fact]
    public void A_bar_already_full_on_arrival_is_not_celebrated_again()
    {
        using var world = new GameUiFixture();
        var category = world.AddCategory("animals", GameUiFixture.Toy("cat"));
        // The progress is full before the screen exists, so the screen never sees the bar become
        // full.
        world.Squishes.Progress["cat"] = 10f;
        var screen = world.ScreensNavigator.Push<SquishScreen>();
        screen.SetData(category, category.SquishesConfigs[0], false);
        world.Wait(0.5f);

        Assert.False(GameUiFixture.Find(screen.SceneObject, "Medal").GetComponent<MedalCelebration>()!.IsPlaying);
        // The sound service keeps a source per type that was asked for; a missing entry means the
        // chime was not even requested.
        Assert.False(world.Services.Sources.ContainsKey(AudioSourceType.Chime));
    }
}
