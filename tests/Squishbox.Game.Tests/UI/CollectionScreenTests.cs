/*
 * Tests the collection screen from the outside: paging, locked tiles, hints, ad unlocks, medals
 * and the way back. Each test builds a GameUiFixture world, fills a category, and opens the screen
 * through Open, which puts the main screen underneath. It then changes medals, progress or watched
 * ads on the fake catalogue and steps the world, because tiles pick such changes up on a later
 * frame. Results are read from named scene objects, from the screen's hint and from the recorded
 * service calls.
 */
using System.Numerics;
using Configs.Squishes;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Layout;
using UI.Navigators.Root.Screens.Collection;
using UI.Navigators.Root.Screens.Collection.Components;
using UI.Navigators.Root.Screens.Main;
using UI.Navigators.Root.Screens.Squish;
using Utils.UI;

namespace Squishbox.Game.Tests.UI;

public class CollectionScreenTests
{
    /// <summary>
    /// The rows sit around the page limit: 9 toys still fit one page, the 10th opens a second, and
    /// an empty category makes no page at all.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(9, new[] { 9 })]
    [InlineData(10, new[] { 9, 1 })]
    [InlineData(19, new[] { 9, 9, 1 })]
    public void Toys_fill_pages_of_nine_in_catalogue_order(int toys, int[] tilesPerPage)
    {
        using var world = new GameUiFixture();
        var category = world.AddCategory("animals", Enumerable.Range(0, toys).Select(i => GameUiFixture.Toy("toy" + i)).ToArray());
        var screen = Open(world, category);

        var pages = GameUiFixture.Find(screen.SceneObject, "Pages").Children;
        Assert.Equal(tilesPerPage, pages.Select(p => p.Children.Count));
        var order = pages.SelectMany(p => p.Children).Select(t => t.GetComponent<CollectionSquishItem>()!.SquishConfig.Alias);
        Assert.Equal(category.SquishesConfigs.Select(c => c.Alias), order);
        Assert.Equal("ANIMALS", GameUiFixture.Find(screen.SceneObject, "CategoryName").GetComponent<TextLabel>()!.Text);
        // Dots appear only when there is something to turn: 9 toys give one page and no dots, 10
        // toys give two pages and two dots.
        Assert.Equal(tilesPerPage.Length > 1 ? tilesPerPage.Length : 0, GameUiFixture.Find(screen.SceneObject, "PageDots").Children.Count);
    }

    [Fact]
    public void A_swipe_that_starts_on_the_empty_part_of_a_page_turns_it()
    {
        using var world = new GameUiFixture();
        var category = world.AddCategory("animals", Enumerable.Range(0, 10).Select(i => GameUiFixture.Toy("toy" + i)).ToArray());
        var screen = Open(world, category);
        var pages = GameUiFixture.Find(screen.SceneObject, "Pages");
        var view = pages.GetComponent<PagedView>()!;
        // The jump skips the animation and the layout is updated by hand, so that the rectangle
        // read below matches the page now showing.
        view.SetPage(1, animate: false);
        world.App.Resolve<UiSystem>().UpdateLayout();

        // Below the last page's only tile, in the middle of the view.
        var rect = pages.GetComponent<RectTransform>()!.PixelRect;
        // Starting at 30% of the width leaves room for five moves of 12% each, which end at 90%,
        // still inside the view.
        var from = new Vector2(rect.X + rect.Width * 0.3f, rect.Y + rect.Height * 0.2f);
        world.Input.PointerDown(0, from);
        for (var i = 1; i <= 5; i++)
            world.Input.PointerMove(0, from + new Vector2(i * rect.Width * 0.12f, 0f));
        world.Input.PointerUp(0, from + new Vector2(rect.Width * 0.6f, 0f));

        // Dragging to the right brings back the page on the left, so page 1 turns to page 0.
        Assert.Equal(0, view.CurrentPage);
    }

    [Fact]
    public void A_locked_tile_shows_the_medal_counts_ignores_taps_and_opens_at_the_count()
    {
        using var world = new GameUiFixture();
        var category = world.AddCategory("animals", GameUiFixture.Toy("bear", toOpen: 3));
        world.Squishes.Medals["animals"] = 1;
        var tile = Tiles(Open(world, category))[0];
        var lockPanel = GameUiFixture.Find(tile, "Lock");
        Assert.True(lockPanel.ActiveSelf);
        Assert.Equal("1/3", GameUiFixture.Find(tile, "Counter").GetComponent<TextLabel>()!.Text);

        world.Tap(tile);
        world.Step();
        // A tap on a locked tile must leave no item event behind as well as open no screen.
        Assert.Empty(world.Services.Matching("item"));
        Assert.IsType<CollectionScreen>(world.ScreensNavigator.Current);

        world.Squishes.Medals["animals"] = 2;
        world.Step();
        Assert.Equal("2/3", GameUiFixture.Find(tile, "Counter").GetComponent<TextLabel>()!.Text);
        world.Squishes.Medals["animals"] = 3;
        // Nothing announces the new medal count; one step is enough because the active tile reads
        // it again. The lock opens at exactly 3 of 3, not above it.
        world.Step();
        Assert.False(lockPanel.ActiveSelf);
        world.StepUntilPicture(tile);
    }

    [Fact]
    public void The_first_lock_ever_seen_explains_its_counter_once_and_a_tap_on_a_lock_shakes_it_and_says_what_is_missing()
    {
        using var world = new GameUiFixture();
        var category = world.AddCategory("animals", GameUiFixture.Toy("cat"), GameUiFixture.Toy("bear", toOpen: 3), GameUiFixture.Toy("owl", toOpen: 2));
        world.Squishes.Medals["animals"] = 1;
        var screen = Open(world, category);
        // The hint takes its numbers from the first locked toy, the bear: 1 medal owned, 3 needed.
        Assert.Equal("1/3 = your ANIMALS medals / medals that open it", screen.Hint);

        var bear = Tiles(screen)[1];
        var face = GameUiFixture.Find(bear, "Face").GetComponent<RectTransform>()!;
        // The resting position is taken before the tap, as the shake moves the face away from it.
        var rest = face.AnchoredPosition;
        world.Tap(bear);
        world.Step();
        world.Step();
        Assert.NotEqual(rest, face.AnchoredPosition);
        Assert.Equal("2 more ANIMALS medals open this toy", screen.Hint);
        // The small margin takes the clock past the end of the shake, after which the face must be
        // back exactly where it began, with no drift left over.
        world.Wait(CollectionSquishItem.SHAKE_SECONDS + 0.05f);
        Assert.Equal(rest, face.AnchoredPosition);

        world.Tap(Tiles(screen)[2]);
        // The owl needs 2 medals and 1 is owned, so one is missing and the wording switches to the
        // singular.
        Assert.Equal("1 more ANIMALS medal opens this toy", screen.Hint);

        world.ScreensNavigator.Back();
        world.Wait(0.5f);
        var again = world.ScreensNavigator.Push<CollectionScreen>();
        again.SetCategory(category);
        // This is a new screen object, so the fact that the explanation was shown has to be kept
        // outside the screen.
        Assert.Equal("", again.Hint);
    }

    [Fact]
    public void Entered_from_the_main_screen_the_collection_names_a_toy_opened_elsewhere_and_keeps_the_lock_explanation_for_later()
    {
        using var world = new GameUiFixture();
        var category = world.AddCategory("animals", GameUiFixture.Toy("cat"), GameUiFixture.Toy("mint_drop", toOpen: 1), GameUiFixture.Toy("bear", toOpen: 3));
        world.Squishes.Medals["animals"] = 1;
        var prefs = world.App.Resolve<IPreferenceStore>();
        // With one medal this marks the mint drop, which opens at 1, as new before the screen
        // exists, as if it had been earned elsewhere.
        NewToys.MarkOpenedBy(prefs, category, 1);

        var screen = Open(world, category);
        // The bear is locked too, but the new toy wins the single hint line, and the alias
        // mint_drop is turned into a readable name.
        Assert.Equal("New toy: Mint Drop!", screen.Hint);
        Assert.True(Tiles(screen)[1].GetComponent<CollectionSquishItem>()!.IsNew);

        // Once the toy counts as seen, the next visit has no news to show and falls back to the
        // lock explanation, which was held back and not used up.
        NewToys.Seen(prefs, category.SquishesConfigs[1]);
        world.ScreensNavigator.Back();
        world.Wait(0.5f);
        var again = world.ScreensNavigator.Push<CollectionScreen>();
        again.SetCategory(category);
        Assert.Equal("1/3 = your ANIMALS medals / medals that open it", again.Hint);
    }

    /// <summary>
    /// The rows cover an ad watched to its reward, an ad that gives none, and a toy whose ad was
    /// watched before. The last skips both reward events and opens directly.
    /// </summary>
    [Theory]
    [InlineData(true, true, new[] { "reward_started", "reward_received", "opened" }, true)]
    [InlineData(true, false, new[] { "reward_started" }, false)]
    [InlineData(false, true, new[] { "opened" }, true)]
    public void An_ads_tile_asks_for_its_rewarded_ad_once(bool needsAd, bool rewarded, string[] events, bool opens)
    {
        using var world = new GameUiFixture();
        var category = world.AddCategory("animals", GameUiFixture.Toy("bunny", access: SquishAccessType.Ads));
        if (!needsAd)
            world.Squishes.Watched.Add("bunny");
        var tile = Tiles(Open(world, category))[0];
        var badge = GameUiFixture.Find(tile, "AdBadge");
        Assert.Equal(needsAd, badge.ActiveSelf);

        world.Tap(tile);
        // The tap leaves the tile waiting on this task, so the answer is given afterwards and the
        // following steps let the tile act on it. When no ad is needed the result goes unused.
        world.Squishes.Unlock.SetResult(rewarded);
        world.Step();
        world.Step();

        Assert.Equal(events.Select(e => "item animals/bunny " + e), world.Services.Matching("item"));
        Assert.Equal(opens, world.ScreensNavigator.Current is SquishScreen);
        // The badge outlives the tap only when the reward was refused; in the other rows the toy
        // is unlocked and the badge is gone.
        Assert.Equal(!opens, badge.ActiveSelf);
    }

    [Fact]
    public void A_free_tile_has_no_badge_and_its_medal_shows_at_exactly_the_goal()
    {
        using var world = new GameUiFixture();
        var category = world.AddCategory("animals", GameUiFixture.Toy("cat"));
        // The fake catalogue's goal is 10, so 9.99 falls just short and 10 reaches it; a rounded
        // comparison would show the medal too early.
        world.Squishes.Progress["cat"] = 9.99f;
        var tile = Tiles(Open(world, category))[0];
        var medal = GameUiFixture.Find(tile, "Medal");
        Assert.False(GameUiFixture.Find(tile, "AdBadge").ActiveSelf);
        Assert.False(medal.ActiveSelf);

        world.Squishes.Progress["cat"] = 10f;
        world.Step();
        Assert.True(medal.ActiveSelf);
    }

    [Fact]
    public void Tiles_stop_refreshing_under_the_squish_screen_and_catch_up_on_return()
    {
        using var world = new GameUiFixture();
        var category = world.AddCategory("animals", GameUiFixture.Toy("cat"));
        var collection = Open(world, category);
        var tile = Tiles(collection)[0];
        world.Tap(tile);
        world.Wait(0.5f);
        Assert.IsType<SquishScreen>(world.ScreensNavigator.Current);
        Assert.False(collection.SceneObject.ActiveSelf);

        world.Squishes.Progress["cat"] = 10f;
        world.Wait(0.1f);
        var medal = GameUiFixture.Find(tile, "Medal");
        // The progress has reached the goal, but the covered collection is inactive, so its tile
        // still shows the old state.
        Assert.False(medal.ActiveSelf);

        world.Header.BackButton.SceneObject.GetComponent<Button>()!.Click();
        world.Wait(0.5f);
        Assert.Same(collection, world.ScreensNavigator.Current);
        Assert.True(medal.ActiveSelf);
    }

    [Fact]
    public void Back_from_the_collection_asks_for_an_interstitial_and_returns_to_the_main_screen()
    {
        using var world = new GameUiFixture();
        var category = world.AddCategory("animals", GameUiFixture.Toy("cat"));
        Open(world, category);

        world.Header.BackButton.SceneObject.GetComponent<Button>()!.Click();
        // The current screen changes within the click itself; only the fade needs the wait below.
        Assert.IsType<MainScreen>(world.ScreensNavigator.Current);
        Assert.Equal(["ads interstitial"], world.Services.Matching("ads interstitial"));
        world.Wait(0.5f);
        // The listener went with the collection screen: a click on the main screen's (hidden) button does nothing.
        world.Header.BackButton.SceneObject.GetComponent<Button>()!.Click();
        Assert.Single(world.Services.Matching("ads interstitial"));
    }

    /// <summary>
    /// Opens the collection above a settled main screen, so back has somewhere to go. The category
    /// is set right after the push, before any frame runs, and the last wait lets the fade end so
    /// that tiles can be tapped.
    /// </summary>
    private static CollectionScreen Open(GameUiFixture world, SquishesCategory category)
    {
        world.ScreensNavigator.Push<MainScreen>();
        world.Wait(0.5f);
        var screen = world.ScreensNavigator.Push<CollectionScreen>();
        screen.SetCategory(category);
        world.Wait(0.5f);
        return screen;
    }

    /// <summary>
    /// Flattens the pages in order, so a tile's index here equals its toy's index in the category.
    /// </summary>
    private static List<SceneObject> Tiles(CollectionScreen screen) =>
        GameUiFixture.Find(screen.SceneObject, "Pages").Children.SelectMany(p => p.Children).ToList();
}
