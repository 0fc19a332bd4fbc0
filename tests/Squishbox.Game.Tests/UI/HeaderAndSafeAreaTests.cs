/*
 * Checks the header's back button and the way the root UI fits itself to the screen, against the
 * real UI running headless in a GameUiFixture. Each test builds its own fixture, changes the
 * navigator stack or the screen's measurements, runs frames and then reads the resulting
 * components. Screen changes are picked up by a frame, so the order is set, Step, assert.
 * Disposing the fixture ends a test and also fails it if an error was logged.
 */
using System.Numerics;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Layout;
using UI.Navigators.Root.Screens.Collection;
using UI.Navigators.Root.Screens.Main;
using Utils.UI;

namespace Squishbox.Game.Tests.UI;

public class HeaderAndSafeAreaTests
{
    [Fact]
    public void The_back_button_hides_on_the_main_screen_and_shows_elsewhere()
    {
        using var world = new GameUiFixture();
        var back = world.Header.BackButton;
        var image = back.SceneObject.GetComponent<Image>()!;
        var button = back.SceneObject.GetComponent<Button>()!;
        world.ScreensNavigator.Push<MainScreen>();
        // The button's alpha is compared exactly, so its fade must have ended; 0.35 seconds is
        // long enough for that.
        world.Wait(0.35f);
        Assert.True(back.IsHidden);
        Assert.Equal(0f, image.Color.A);
        Assert.False(button.Interactable);
        // A hidden button keeps its object and rectangle, so a press at its place must still leave
        // the stack alone.
        world.Tap(back.SceneObject);
        Assert.Equal(1, world.ScreensNavigator.Count);

        world.ScreensNavigator.Push<CollectionScreen>();
        world.Wait(0.35f);
        Assert.False(back.IsHidden);
        Assert.Equal(1f, image.Color.A);
        Assert.True(button.Interactable);
    }

    [Fact]
    public void A_click_goes_back_by_itself_only_while_no_listener_is_added()
    {
        using var world = new GameUiFixture();
        var back = world.Header.BackButton;
        world.ScreensNavigator.Push<MainScreen>();
        // The second screen gives the later click something to pop: the count goes from 2 to 1.
        world.ScreensNavigator.Push<MainScreen>();
        world.Wait(0.35f);
        var heard = 0;
        void Listener() => heard++;

        back.AddOnClickListener(Listener);
        back.SceneObject.GetComponent<Button>()!.Click();
        Assert.Equal(1, heard);
        // With a listener added, the click runs the listener and leaves the navigation to it, so
        // both screens remain.
        Assert.Equal(2, world.ScreensNavigator.Count);

        back.RemoveOnClickListener(Listener);
        back.SceneObject.GetComponent<Button>()!.Click();
        Assert.Equal(1, heard);
        Assert.Equal(1, world.ScreensNavigator.Count);
    }

    [Fact]
    public void The_safe_area_sets_the_fitted_anchors_and_refits_when_it_changes()
    {
        using var world = new GameUiFixture(1080, 1920);
        var fitted = world.RootUi.Root.GetComponent<SafeAreaProvider>()!.SafeAreaTransform!;
        Assert.Equal(Vector2.Zero, fitted.AnchorMin);
        Assert.Equal(Vector2.One, fitted.AnchorMax);

        world.Screen.SafeArea = new ScreenRect(0, 0, 1080, 1920 - 120);
        world.Step();
        Assert.Equal(Vector2.Zero, fitted.AnchorMin);
        // Anchors are fractions of the screen: a height of 1800 out of 1920 puts the upper anchor
        // at 0.9375.
        Assert.Equal(new Vector2(1f, (1920f - 120f) / 1920f), fitted.AnchorMax);

        world.Screen.SafeArea = new ScreenRect(54, 96, 972, 1728);
        world.Step();
        // The rectangle is a corner plus a size: 54/1080 and 96/1920 give 0.05, while (54 +
        // 972)/1080 and (96 + 1728)/1920 give 0.95.
        Assert.Equal(new Vector2(0.05f, 0.05f), fitted.AnchorMin);
        Assert.Equal(new Vector2(0.95f, 0.95f), fitted.AnchorMax);
    }

    [Fact]
    public void A_new_size_is_announced_and_a_second_provider_follows_the_first()
    {
        using var world = new GameUiFixture(1080, 1920);
        var state = world.App.Resolve<SafeAreaState>();
        var announced = 0;
        // Subscribing after the fixture has run its first frame keeps the initial measurement out
        // of the count.
        state.OnResolutionOrOrientationChanged += () => announced++;
        var second = world.App.CreateObjectWith<Canvas>("Overlay");
        second.SceneObject.AddComponent<RectTransform>();
        var provider = world.App.AddComponent<SafeAreaProvider>(second.SceneObject);

        world.Screen.Width = 720;
        world.Screen.Height = 1280;
        world.Screen.SafeArea = new ScreenRect(0, 0, 720, 1280 - 64);
        world.Step();
        // Width, height and safe area changed separately, but the state compares them once in the
        // frame and so announces once.
        Assert.Equal(1, announced);
        // 720 by 1280 has the same proportions as 1080 by 1920, so the canvas keeps its layout
        // width of 1080.
        Assert.Equal(1080f, world.RootUi.Root.GetComponent<Canvas>()!.Size.X, 2);
        Assert.Equal(new Vector2(1f, (1280f - 64f) / 1280f), provider.SafeAreaTransform!.AnchorMax);
        Assert.Equal(SafeAreaProvider.SAFE_AREA_NAME, provider.SafeAreaTransform.SceneObject.Name);
    }

    [Fact]
    public void A_window_wider_than_the_layout_keeps_the_full_height_on_screen()
    {
        using var world = new GameUiFixture(1080, 1920);
        var canvas = world.RootUi.Root.GetComponent<Canvas>()!;
        world.Screen.Width = 1600;
        world.Screen.Height = 1000;
        world.Step();
        Assert.Equal(1920f, canvas.Size.Y, 2);
        // Height decides the scale here: 1000 pixels stand for 1920 units, so 1600 pixels give
        // 1600 * 1920 / 1000 = 3072.
        Assert.Equal(3072f, canvas.Size.X, 2);

        world.Screen.Width = 500;
        world.Step();
        Assert.Equal(1080f, canvas.Size.X, 2);
        // The height is still 1000, so the window is now narrower than 9:16 and width decides:
        // 1000 * 1080 / 500 = 2160.
        Assert.Equal(2160f, canvas.Size.Y, 2);
    }
}
