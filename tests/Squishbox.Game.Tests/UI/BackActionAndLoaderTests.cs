/*
 * Exercises the phone's back action, the loading spinner of the squish screen and the icon
 * painter. The first two run in a GameUiFixture world whose time moves only when the test waits,
 * so transitions get time to finish before the next press or reading. The painter is called
 * directly and judged by its pixels.
 */
using Squishbox.Engine.DI;
using Squishbox.Engine.UI.Controls;
using UI.Look;
using UI.Navigators.Root;
using UI.Navigators.Root.Modals.Settings;
using UI.Navigators.Root.Screens.Collection;
using UI.Navigators.Root.Screens.Main;
using UI.Navigators.Root.Screens.Squish;

namespace Squishbox.Game.Tests.UI;

public class BackActionAndLoaderTests
{
    [Fact]
    public void The_phone_back_closes_the_dialog_first_then_goes_back_through_the_header_and_stops_at_the_main_screen()
    {
        using var world = new GameUiFixture();
        var category = world.AddCategory("animals", GameUiFixture.Toy("cat"));
        var back = world.App.Instantiate<RootBackAction>();
        world.ScreensNavigator.Push<MainScreen>();
        world.ScreensNavigator.Push<CollectionScreen>().SetCategory(category);
        world.Wait(0.5f);
        world.ModalsNavigator.Enqueue<SettingsModal>();
        world.Wait(0.6f);

        back.Press();
        // The modal takes the first press alone, so both screens are still stacked.
        Assert.Null(world.ModalsNavigator.Current);
        Assert.Equal(2, world.ScreensNavigator.Count);

        back.Press();
        Assert.IsType<MainScreen>(world.ScreensNavigator.Current);
        // The interstitial request shows that the press ran the header's back handling instead of
        // popping the screen directly.
        Assert.Equal(["ads interstitial"], world.Services.Matching("ads interstitial"));
        world.Wait(0.5f);
        back.Press();
        Assert.Equal(1, world.ScreensNavigator.Count);
    }

    [Fact]
    public void The_spinner_fills_then_empties_the_other_way_round_while_hidden_too()
    {
        using var world = new GameUiFixture();
        var category = world.AddCategory("animals", GameUiFixture.Toy("cat"));
        var screen = world.ScreensNavigator.Push<SquishScreen>();
        screen.SetData(category, category.SquishesConfigs[0], false);
        var image = screen.Loader.SceneObject.GetComponent<Image>()!;
        var start = image.FillAmount;
        var clockwise = image.FillClockwise;

        world.Wait(0.3f);
        Assert.InRange(image.FillAmount, 0.4f, 0.6f);
        world.Wait(0.32f);
        Assert.False(screen.Loader.SceneObject.ActiveSelf);
        // After 0.62 s the fill sits at the opposite end: a start of 0 would now read about 1. The
        // loader is already inactive here, so its animation must not depend on being visible.
        Assert.InRange(MathF.Abs(image.FillAmount - (1f - start)), 0f, 0.06f);
        Assert.NotEqual(clockwise, image.FillClockwise);
        world.Wait(0.6f);
        Assert.InRange(MathF.Abs(image.FillAmount - start), 0f, 0.06f);
        Assert.Equal(clockwise, image.FillClockwise);
    }

    [Fact]
    public void Every_icon_paints_with_soft_edges()
    {
        foreach (var icon in Icons.All)
        {
            var picture = IconPainter.Paint(icon, 64);
            Assert.Equal(picture.Width * picture.Height * 4, picture.Rgba.Length);
            // Pixels take four bytes with alpha last, so pixel 2 has its alpha at index 11.
            var alphas = Enumerable.Range(0, picture.Width * picture.Height).Select(i => picture.Rgba[i * 4 + 3]).ToList();
            Assert.Contains(alphas, a => a == 255);
            Assert.Contains(alphas, a => a == 0);
            // Partly transparent pixels are the soft edge; a hard-edged icon would hold only 0 and
            // 255.
            Assert.Contains(alphas, a => a is > 0 and < 255);
        }

        Assert.Throws<ArgumentException>(() => IconPainter.Paint(new Squishbox.Engine.Assets.SpriteReference("icon/unknown")));
    }
}
