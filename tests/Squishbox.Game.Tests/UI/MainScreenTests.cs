/*
 * Drives the main screen through taps and clicks: the order of its list, the analytics it reports,
 * the subtitle that names a new toy, and the dialogs and links its entries open. Tests prepare the
 * remote configuration and the categories first, then push MainScreen, because the list is built
 * during the push. Results are read from the navigators, from label texts and from the calls that
 * the recording services kept.
 */
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;
using UI.Navigators.Root.Modals.RateUs;
using UI.Navigators.Root.Modals.Settings;
using UI.Navigators.Root.Screens.Collection;
using UI.Navigators.Root.Screens.Main;
using UI.Navigators.Root.Screens.Main.Components;

namespace Squishbox.Game.Tests.UI;

public class MainScreenTests
{
    /// <summary>
    /// The index counts places in the list of categories followed by the rate entry. Index 1 puts
    /// the promotion after "a", 0 puts it first, 99 is past the end and so appends it after "rate",
    /// and -1 leaves it out.
    /// </summary>
    [Theory]
    [InlineData(1L, "a promo b c rate")]
    [InlineData(0L, "promo a b c rate")]
    [InlineData(99L, "a b c rate promo")]
    [InlineData(-1L, "a b c rate")]
    public void The_list_has_the_categories_the_rate_entry_and_the_promotion_at_its_index(long index, string order)
    {
        // The configure callback runs before the container is built, so the UI sees the index from
        // its start.
        using var world = new GameUiFixture(configure: s => s.Remote["crossPromoIndex"] = index);
        foreach (var alias in new[] { "a", "b", "c" })
            world.AddCategory(alias, GameUiFixture.Toy(alias + "1"));
        var main = world.ScreensNavigator.Push<MainScreen>();

        var entries = GameUiFixture.Find(main.SceneObject, "List").Children.Select(Describe);
        Assert.Equal(order, string.Join(' ', entries));
    }

    [Fact]
    public void Each_activation_reports_the_menu_and_a_chosen_category_opens_its_collection()
    {
        using var world = new GameUiFixture();
        var category = world.AddCategory("animals", GameUiFixture.Toy("cat"));
        var main = world.ScreensNavigator.Push<MainScreen>();
        world.Wait(0.5f);
        // The report belongs to the screen's activation, so it is expected once here and once more
        // after the return from the collection.
        Assert.Equal(["event main_menu opened"], world.Services.Matching("event"));

        world.Tap(GameUiFixture.Find(main.SceneObject, "List").Children[0]);
        // The tap pushes the collection synchronously; no frame is needed before reading Current.
        var collection = Assert.IsType<CollectionScreen>(world.ScreensNavigator.Current);
        Assert.Same(category, collection.Category);
        world.Wait(0.5f);
        world.ScreensNavigator.Back();
        world.Wait(0.5f);
        Assert.Equal(["event main_menu opened", "event animals_section opened", "event main_menu opened"], world.Services.Matching("event"));
    }

    [Fact]
    public void Both_controls_of_an_entry_work_and_the_promotion_opens_its_link()
    {
        // Index 0 fixes the places used below: the promotion is list[0] and the category is
        // list[1].
        using var world = new GameUiFixture(configure: s => s.Remote["crossPromoIndex"] = 0L);
        world.AddCategory("animals", GameUiFixture.Toy("cat"));
        var main = world.ScreensNavigator.Push<MainScreen>();
        world.Wait(0.5f);
        var list = GameUiFixture.Find(main.SceneObject, "List").Children;

        // "Go" is a button inside the entry. The test above taps the entry itself; here the inner
        // button must lead to the same action.
        world.Tap(GameUiFixture.Find(list[0], "Go"));
        Assert.Equal(["event cross_promo clicked"], world.Services.Matching("event cross"));
        Assert.Equal(["link https://example.test/other-app"], world.Services.Matching("link"));

        world.Tap(GameUiFixture.Find(list[1], "Go"));
        Assert.IsType<CollectionScreen>(world.ScreensNavigator.Current);
    }

    [Fact]
    public void A_toy_a_medal_opened_is_named_under_the_title_until_it_is_opened()
    {
        using var world = new GameUiFixture();
        var category = world.AddCategory("animals", GameUiFixture.Toy("cat"), GameUiFixture.Toy("jelly_drop", toOpen: 1));
        var main = world.ScreensNavigator.Push<MainScreen>();
        world.Wait(0.5f);
        var subtitle = GameUiFixture.Find(main.SceneObject, "Subtitle").GetComponent<TextLabel>()!;
        Assert.Equal(MainScreen.SUBTITLE, subtitle.Text);

        var store = world.App.Resolve<Squishbox.Engine.Prefs.IPreferenceStore>();
        // Writes the mark straight to the store, as if the first medal had just been earned. It
        // covers "jelly_drop", whose toOpen is 1.
        global::Utils.UI.NewToys.MarkOpenedBy(store, category, 1);
        // The subtitle is refreshed when the main screen becomes active again, so the test leaves
        // it and comes back.
        world.ScreensNavigator.Push<CollectionScreen>().SetCategory(category);
        world.Wait(0.5f);
        world.ScreensNavigator.Back();
        world.Wait(0.5f);
        // Merely visiting the collection does not clear the mark. The text takes the category's
        // upper-case name and turns the alias "jelly_drop" into "Jelly Drop".
        Assert.Equal("New toy in ANIMALS: Jelly Drop!", subtitle.Text);

        // Marking the toy as seen changes the store, and the subtitle follows on the next return
        // to the screen.
        global::Utils.UI.NewToys.Seen(store, category.SquishesConfigs[1]);
        world.ScreensNavigator.Push<CollectionScreen>().SetCategory(category);
        world.Wait(0.5f);
        world.ScreensNavigator.Back();
        world.Wait(0.5f);
        Assert.Equal(MainScreen.SUBTITLE, subtitle.Text);
    }

    /// <summary>
    /// LinksOpen decides whether the opener reports success. On success the entry keeps its usual
    /// line; otherwise the thanks replace it within the tap itself, so no frame is run before the
    /// check.
    /// </summary>
    [Theory]
    [InlineData(true, MainScreenCrossPromoItem.LINE)]
    [InlineData(false, MainScreenCrossPromoItem.THANKS)]
    public void The_promotion_thanks_the_player_where_no_page_opens(bool opens, string line)
    {
        using var world = new GameUiFixture(configure: s =>
        {
            s.Remote["crossPromoIndex"] = 0L;
            s.LinksOpen = opens;
        });
        world.AddCategory("animals", GameUiFixture.Toy("cat"));
        var main = world.ScreensNavigator.Push<MainScreen>();
        world.Wait(0.5f);
        var entry = GameUiFixture.Find(main.SceneObject, "List").Children[0];

        world.Tap(GameUiFixture.Find(entry, "Go"));
        Assert.Equal(line, GameUiFixture.Find(entry, "Line").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void The_rate_entry_and_the_settings_button_queue_their_dialogs()
    {
        using var world = new GameUiFixture();
        var main = world.ScreensNavigator.Push<MainScreen>();
        world.Wait(0.5f);

        world.Tap(GameUiFixture.Find(main.SceneObject, "RateUsEntry"));
        Assert.IsType<RateUsModal>(world.ModalsNavigator.Current);
        world.Wait(0.6f);
        // The dialog's backdrop covers the screen, so these are presses that reach the button some other way (the keyboard).
        var settings = GameUiFixture.Find(main.SceneObject, "Settings").GetComponent<Button>()!;
        settings.Click();
        settings.Click();
        Assert.IsType<RateUsModal>(world.ModalsNavigator.Current);
        var waiting = world.RootUi.ModalsRoot.Children.Where(c => c.GetComponent<SettingsModal>() is not null).ToList();
        // Clicks are not merged: two clicks queue two settings dialogs, which exist already but
        // stay inactive while the rate dialog is current.
        Assert.Equal(2, waiting.Count);
        Assert.All(waiting, m => Assert.False(m.ActiveSelf));
    }

    /// <summary>
    /// Names an entry by the component it carries, trying the category first. An entry of no known
    /// kind yields its object name, so an unexpected one shows up readably in the failed
    /// comparison.
    /// </summary>
    private static string Describe(SceneObject entry) =>
        entry.GetComponent<MainScreenListItem>()?.Category?.Alias
        ?? (entry.GetComponent<MainScreenCrossPromoItem>() is not null ? "promo"
            : entry.GetComponent<MainScreenRateUsItem>() is not null ? "rate" : entry.Name);
}
