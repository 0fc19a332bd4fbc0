/*
 * Covers the rate, quit and settings dialogs as the modal queue shows them: opening and closing
 * animation, events, star rating, setting switches and the hand-over to the next dialog. A test
 * enqueues a dialog, usually waits 0.6 seconds for it to finish opening, and then works it with
 * taps or hovering. Logical changes such as Current are visible straight after the input, while
 * fading and deactivation need further frames.
 */
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Layout;
using UI.Look;
using UI.Navigators.Root.Modals;
using UI.Navigators.Root.Modals.Quit;
using UI.Navigators.Root.Modals.RateUs;
using UI.Navigators.Root.Modals.Settings;
using UI.Navigators.Root.Modals.Settings.Components;

namespace Squishbox.Game.Tests.UI;

public class ModalTests
{
    [Fact]
    public void The_rate_button_thanks_the_player_where_no_page_opens_and_reads_rate_again_when_the_dialog_returns()
    {
        // Makes the review page fail to open, which is what switches the button's text to the
        // thanks.
        using var world = new GameUiFixture(configure: s => s.ReviewOpens = false);
        var modal = world.ModalsNavigator.Enqueue<RateUsModal>();
        world.Wait(0.6f);
        // Find returns the first match in depth-first order, so the search is narrowed to "Rate"
        // before looking for a "Label".
        var label = GameUiFixture.Find(GameUiFixture.Find(modal.SceneObject, "Rate"), "Label").GetComponent<TextLabel>()!;
        Assert.Equal(RateUsRate.RATE_TEXT, label.Text);

        world.Tap(GameUiFixture.Find(modal.SceneObject, "Rate"));
        Assert.Equal(RateUsRate.THANKS, label.Text);

        world.Tap(GameUiFixture.Find(modal.SceneObject, "NotNow"));
        world.Wait(0.6f);
        var again = world.ModalsNavigator.Enqueue<RateUsModal>();
        world.Wait(0.6f);
        // The label is looked up again from the newly enqueued dialog, so the check holds whether
        // or not its objects are the same as before.
        Assert.Equal(RateUsRate.RATE_TEXT, GameUiFixture.Find(GameUiFixture.Find(again.SceneObject, "Rate"), "Label").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void The_stars_light_up_to_the_one_under_the_mouse_and_a_click_chooses_that_many_and_rates()
    {
        using var world = new GameUiFixture();
        var modal = world.ModalsNavigator.Enqueue<RateUsModal>();
        world.Wait(0.6f);
        var stars = GameUiFixture.Find(modal.SceneObject, "Popup").GetComponent<RateUsStars>()!;
        var starObjects = GameUiFixture.Find(modal.SceneObject, "Popup").Children.Where(c => c.Name == "Star").ToList();
        // Middle reads rectangles directly and, unlike Tap, does not place the layout first.
        world.App.Resolve<UiSystem>().UpdateLayout();
        System.Numerics.Vector2 Middle(SceneObject o)
        {
            var r = o.GetComponent<RectTransform>()!.PixelRect;
            return new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        }

        // Before a choice is made the resting state is a full row, and moving off the stars
        // returns to it.
        Assert.Equal(RateUsStars.COUNT, stars.Lit);
        world.Input.Hover(Middle(starObjects[1]));
        // Star index 1 is the second star, so two are lit and the star at index 2 takes the unlit
        // colour.
        Assert.Equal(2, stars.Lit);
        Assert.Equal(RateUsStars.UNLIT, starObjects[2].GetComponent<Image>()!.Color);
        world.Input.Hover(Middle(starObjects[3]));
        Assert.Equal(4, stars.Lit);
        // A point near the screen's corner, away from the stars.
        world.Input.Hover(new System.Numerics.Vector2(1, 1));
        Assert.Equal(RateUsStars.COUNT, stars.Lit);

        // Tapping index 2 chooses three stars and asks for the review in the same step.
        world.Tap(starObjects[2]);
        Assert.Equal(3, stars.Lit);
        Assert.Equal(["rate review"], world.Services.Matching("rate"));
        world.Input.Hover(Middle(starObjects[0]));
        world.Input.Hover(null);
        // Once a choice exists, leaving the stars falls back to that choice, 3, and no longer to
        // the full count.
        Assert.Equal(3, stars.Lit);
    }

    [Theory]
    [InlineData(nameof(QuitModal))]
    [InlineData(nameof(RateUsModal))]
    [InlineData(nameof(SettingsModal))]
    public void A_dialog_title_keeps_well_clear_of_the_close_button(string dialog)
    {
        using var world = new GameUiFixture();
        // Attributes can't carry the generic call, so the dialog's name selects it; the default
        // arm stands for SettingsModal.
        DefaultModal modal = dialog switch
        {
            nameof(QuitModal) => world.ModalsNavigator.Enqueue<QuitModal>(),
            nameof(RateUsModal) => world.ModalsNavigator.Enqueue<RateUsModal>(),
            _ => world.ModalsNavigator.Enqueue<SettingsModal>(),
        };
        world.Wait(0.6f);
        world.App.Resolve<UiSystem>().UpdateLayout();
        var popup = GameUiFixture.Find(modal.SceneObject, "Popup");
        var titleObject = GameUiFixture.Find(popup, "Title");
        var title = titleObject.GetComponent<TextLabel>()!;
        var titleRect = titleObject.GetComponent<RectTransform>()!.PixelRect;
        var close = GameUiFixture.Find(popup, "Close").GetComponent<RectTransform>()!.PixelRect;

        // The fixture draws at the layout's own scale. The heading font's glyphs average a little over half its size; this errs wide.
        var textRight = titleRect.X + titleRect.Width / 2f + title.Text.Length * 0.55f * title.FontSize / 2f;
        // The text is taken as centred in its rectangle, so half its estimated width lies right of
        // the middle. Eight letters at size 60 count as 8 * 0.55 * 60 = 264 wide and reach 132
        // past it. An overlap gives a negative gap and fails too.
        Assert.True(close.X - textRight >= 60f, $"{title.Text}: {close.X - textRight} between the title and the close button");
    }

    [Fact]
    public void A_dialog_rises_and_fades_in_then_closes_from_its_close_buttons()
    {
        using var world = new GameUiFixture();
        var modal = world.ModalsNavigator.Enqueue<RateUsModal>();
        var wrapper = modal.SceneObject.GetComponent<CanvasGroup>()!;
        var popup = GameUiFixture.Find(modal.SceneObject, "Popup");
        var popupRect = popup.GetComponent<RectTransform>()!;
        // No frame has run since Enqueue, so these are the animation's starting values.
        Assert.Equal(0f, wrapper.Alpha);
        Assert.Equal(DefaultModal.POPUP_OFFSET, popupRect.AnchoredPosition.Y);
        world.Wait(0.45f);
        // The "shown" event belongs to the end of the opening: it is still missing at 0.45 seconds
        // and present at about 0.55.
        Assert.Empty(world.Services.Matching("event rate_us"));
        world.Wait(0.1f);
        Assert.Equal(1f, wrapper.Alpha);
        Assert.Equal(0f, popupRect.AnchoredPosition.Y);
        Assert.Equal(1f, popup.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(["event rate_us shown"], world.Services.Matching("event rate_us"));

        world.Tap(GameUiFixture.Find(modal.SceneObject, "Rate"));
        Assert.Equal(["rate review"], world.Services.Matching("rate"));
        // Rating leaves the dialog open; it takes a close button to dismiss it.
        Assert.Same(modal, world.ModalsNavigator.Current);

        world.Tap(GameUiFixture.Find(modal.SceneObject, "NotNow"));
        // The queue lets go of the dialog at once, but the "closed" event and the deactivation
        // come after the fade-out.
        Assert.Null(world.ModalsNavigator.Current);
        world.Wait(0.55f);
        Assert.Equal(["event rate_us shown", "event rate_us closed"], world.Services.Matching("event rate_us"));
        Assert.False(modal.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The two cases are opposites, so each switch is tested both from on to off and from off to
    /// on.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void Settings_rows_show_the_stored_state_and_store_a_switch_at_once(bool music, bool sfx, bool vibration)
    {
        using var world = new GameUiFixture(configure: s =>
        {
            s.Music = music;
            s.Sfx = sfx;
            s.Vibration = vibration;
        });
        var modal = world.ModalsNavigator.Enqueue<SettingsModal>();
        world.Wait(0.6f);
        var rows = modal.SceneObject.GetComponentsInChildren<BaseSettings>();
        // Keyed by type name, which requires one row per type; a second row of the same type would
        // throw here.
        var state = rows.ToDictionary(r => r.GetType().Name, r => r.StateImage);
        Assert.Equal(music ? Icons.ToggleOn : Icons.ToggleOff, state[nameof(MusicSettings)]);
        Assert.Equal(sfx ? Icons.ToggleOn : Icons.ToggleOff, state[nameof(SFXSettings)]);
        Assert.Equal(vibration ? Icons.ToggleOn : Icons.ToggleOff, state[nameof(SettingsVibro)]);

        foreach (var row in rows)
            world.Tap(row.SceneObject);
        // Rows are tapped in hierarchy order, so the recorded order matters as well. Starting with
        // music on, the first entry is "settings music False".
        Assert.Equal([$"settings music {!music}", $"settings sfx {!sfx}", $"settings vibration {!vibration}"], world.Services.Matching("settings"));
        Assert.All(rows.Where(r => r is not SettingAds), r => Assert.Equal(r.IsActive ? Icons.ToggleOn : Icons.ToggleOff, r.StateImage));
        var ads = rows.OfType<SettingAds>().Single();
        // The ads row was tapped with the others, yet it stays off and records no settings change.
        Assert.False(ads.IsActive);
        Assert.Equal(Icons.ToggleOff, ads.StateImage);
    }

    [Fact]
    public void The_ads_debug_menu_opens_at_the_authored_tap_count_and_again_after_as_many_more()
    {
        using var world = new GameUiFixture();
        var modal = world.ModalsNavigator.Enqueue<SettingsModal>();
        world.Wait(0.6f);
        var trigger = GameUiFixture.Find(modal.SceneObject, "Footer");
        // The extra tap at the end shows that the count restarts after a menu opens.
        for (var i = 1; i <= SettingsModalTemplate.DEBUG_MENU_TAPS * 2 + 1; i++)
        {
            world.Tap(trigger);
            // Integer division gives the number of menus due. With a count of 5, taps 1 to 4
            // expect 0, taps 5 to 9 expect 1, and tap 10 expects 2.
            var expected = i / SettingsModalTemplate.DEBUG_MENU_TAPS;
            Assert.Equal(expected, world.Services.Matching("ads debug menu").Count());
        }
    }

    [Fact]
    public void Closing_a_settings_dialog_shows_the_next_one_while_it_fades_out()
    {
        using var world = new GameUiFixture();
        var first = world.ModalsNavigator.Enqueue<SettingsModal>();
        var second = world.ModalsNavigator.Enqueue<SettingsModal>();
        var opened = 0;
        var closed = 0;
        // Attached after Enqueue but before a frame runs, which is early enough to hear the
        // opening.
        first.OnOpen += () => opened++;
        first.OnClosed += () => closed++;
        world.Wait(0.6f);
        Assert.False(second.SceneObject.ActiveSelf);

        world.Tap(GameUiFixture.Find(first.SceneObject, "Close"));
        Assert.Equal(1, closed);
        Assert.Same(second, world.ModalsNavigator.Current);
        Assert.True(second.SceneObject.ActiveSelf);
        // Both dialogs are active for a while: the second is already current while the first is
        // still fading out.
        Assert.True(first.SceneObject.ActiveSelf);
        world.Wait(0.55f);
        Assert.False(first.SceneObject.ActiveSelf);
        // Raised once, when the dialog first started; closing does not raise it again.
        Assert.Equal(1, opened);
    }
}
