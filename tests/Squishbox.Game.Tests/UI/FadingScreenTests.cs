/*
 * Checks the transitions that screens share as they are pushed, covered and uncovered, and the
 * advertising banner that follows the current screen. The tests drive the navigator directly and
 * advance the world by frames or seconds, reading alpha, position, interactability and data
 * binders at chosen moments. Several interrupt a fade on purpose, since leftovers of an unfinished
 * fade could hide or disable the screen that ends up on top.
 */
using System.Numerics;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Layout;
using UI.Navigators.Root;
using UI.Navigators.Root.Screens;
using UI.Navigators.Root.Screens.Collection;
using UI.Navigators.Root.Screens.Main;
using UI.Navigators.Root.Screens.Squish;

namespace Squishbox.Game.Tests.UI;

public class FadingScreenTests
{
    [Fact]
    public void A_pushed_screen_rises_and_fades_in_and_the_covered_one_sinks_away()
    {
        using var world = new GameUiFixture();
        world.AddCategory("animals", GameUiFixture.Toy("cat"));
        var main = world.ScreensNavigator.Push<MainScreen>();
        world.Step();
        world.Wait(0.5f);
        var mainGroup = main.SceneObject.GetComponent<CanvasGroup>()!;
        // Read only after the fade-in, because a screen is offset from its resting place while it
        // rises.
        var rest = main.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition;

        var collection = world.ScreensNavigator.Push<CollectionScreen>();
        var group = collection.SceneObject.GetComponent<CanvasGroup>()!;
        var rect = collection.SceneObject.GetComponent<RectTransform>()!;
        // No frame has run since the push, so the starting pose must be set at once or the new
        // screen would flash fully visible.
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(rest + new Vector2(0f, FadingStackScreen.VERTICAL_OFFSET), rect.AnchoredPosition);
        // The covered screen stops taking input immediately, yet stays active until its fade has
        // finished.
        Assert.False(mainGroup.Interactable);
        Assert.True(main.SceneObject.ActiveSelf);

        world.Wait(FadingStackScreen.FADE_DURATION + 0.02f);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(rest, rect.AnchoredPosition);
        Assert.True(collection.IsDataBindersEnabled);
        Assert.False(main.SceneObject.ActiveSelf);
        Assert.False(main.IsDataBindersEnabled);
    }

    [Fact]
    public void Going_back_restarts_the_screen_below_after_its_fade_in()
    {
        using var world = new GameUiFixture();
        var main = world.ScreensNavigator.Push<MainScreen>();
        world.Wait(0.5f);
        world.ScreensNavigator.Push<CollectionScreen>();
        world.Wait(0.5f);

        world.ScreensNavigator.Back();
        world.Step();
        Assert.True(main.SceneObject.ActiveSelf);
        // The screen below is visible again, but its binders wait for the end of the fade-in.
        Assert.False(main.IsDataBindersEnabled);
        world.Wait(FadingStackScreen.FADE_DURATION + 0.02f);
        Assert.True(main.IsDataBindersEnabled);
        Assert.Equal(1f, main.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(main.SceneObject.GetComponent<CanvasGroup>()!.Interactable);
    }

    /// <summary>
    /// The counts run from 0, a press before any frame of the transition, up to 30. Whatever the
    /// moment, the end state must be the same.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(12)]
    [InlineData(17)]
    [InlineData(18)]
    [InlineData(19)]
    [InlineData(30)]
    public void Backing_out_at_any_frame_of_the_open_transition_leaves_the_screen_below_fully_shown(int frames)
    {
        using var world = new GameUiFixture();
        var category = world.AddCategory("animals", GameUiFixture.Toy("cat"));
        var main = world.ScreensNavigator.Push<MainScreen>();
        world.Wait(0.5f);
        var toy = world.ScreensNavigator.Push<SquishScreen>();
        toy.SetData(category, category.SquishesConfigs[0], false);
        var back = world.App.Instantiate<RootBackAction>();
        for (var i = 0; i < frames; i++)
            world.Step();

        back.Press();
        world.Wait(1f);

        Assert.Same(main, world.ScreensNavigator.Current);
        Assert.True(main.SceneObject.ActiveSelf);
        var group = main.SceneObject.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.Interactable);
        Assert.True(main.IsDataBindersEnabled);
        // The toy screen may be destroyed or only hidden; testing for destruction first avoids
        // reading the scene object of a destroyed screen.
        Assert.True(toy.IsDestroyed || !toy.SceneObject.ActiveSelf);
        // The level scene has to go as well, even when back was pressed soon after the screen
        // asked for it.
        Assert.DoesNotContain(world.Scenes.LoadedScenes, s => s.Name == SquishScreen.LEVEL_SCENE);
    }

    [Fact]
    public void Pushing_again_while_the_previous_screen_still_fades_out_shows_the_new_one_fully()
    {
        using var world = new GameUiFixture();
        var main = world.ScreensNavigator.Push<MainScreen>();
        world.Wait(0.5f);
        // One step between push and back is too short for a fade, so each round starts while the
        // previous one is still running.
        for (var round = 0; round < 3; round++)
        {
            world.ScreensNavigator.Push<CollectionScreen>();
            world.Step();
            world.ScreensNavigator.Back();
            world.Step();
        }

        var collection = world.ScreensNavigator.Push<CollectionScreen>();
        world.Wait(1f);
        Assert.True(collection.SceneObject.ActiveSelf);
        Assert.Equal(1f, collection.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(main.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// A listed screen shows the banner and an unlisted one hides it. Empty text and an empty array
    /// both mean that the banner is left alone, so no call is expected.
    /// </summary>
    [Theory]
    [InlineData("[\"Main\"]", "ads banner show", "ads banner hide")]
    [InlineData("[\"Collection\",\"Squish\"]", "ads banner hide", "ads banner show")]
    [InlineData("", null, null)]
    [InlineData("[]", null, null)]
    public void The_banner_follows_the_screen_alias(string bannerScreens, string? onMain, string? onCollection)
    {
        using var world = new GameUiFixture(configure: s => s.Remote["bannerScreens"] = bannerScreens);
        world.ScreensNavigator.Push<MainScreen>();
        Assert.Equal(onMain is null ? [] : [onMain], world.Services.Matching("ads banner"));

        world.ScreensNavigator.Push<CollectionScreen>();
        // The log is cumulative, so the main screen's call comes first; OfType drops the nulls,
        // which leaves an empty expectation for the last two rows.
        Assert.Equal(new[] { onMain, onCollection }.OfType<string>(), world.Services.Matching("ads banner"));
    }

    [Fact]
    public void A_banner_list_that_is_not_an_array_of_texts_fails_the_screen_creation()
    {
        using var world = new GameUiFixture(configure: s => s.Remote["bannerScreens"] = "{\"Main\": true}");
        // The exception must come out of Push itself, and the assertion below checks that no
        // half-made screen stays current.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => world.ScreensNavigator.Push<MainScreen>());
        Assert.Null(world.ScreensNavigator.Current);
    }
}
