/*
 * Drives buttons through simulated pointer input and checks when they click, how they look and
 * what happens to their listeners. Each test builds a UiFixture, places buttons under its root,
 * sends pointer events or whole taps at fixed points, and then reads the calls, the drawn colours,
 * the scale or the log. The points match the places where the buttons are put, so moving a button
 * means moving its point too.
 */
using System.Numerics;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.UI.Events;

namespace Squishbox.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// ON_A and ON_B lie on buttons placed at (0, 0) and (200, 0); OFF is far below both.
    /// </summary>
    private static readonly Vector2 ON_A = new(50, 50);
    private static readonly Vector2 ON_B = new(250, 50);
    private static readonly Vector2 OFF = new(150, 500);

    /// <summary>
    /// Only the first and last points decide the outcome: leaving the button on the way does no
    /// harm if the pointer comes back before the release.
    /// </summary>
    public static TheoryData<string, Vector2[], bool> Gestures => new()
    {
        // name, down then moves then up (first and last points), whether A clicks
        { "press and release on the button", [ON_A, ON_A], true },
        { "slide off and release elsewhere", [ON_A, OFF], false },
        { "slide off and back on", [ON_A, OFF, ON_A], true },
        { "release on another button", [ON_A, ON_B], false },
        { "press elsewhere, release on the button", [OFF, ON_A], false },
        { "press on another button, release on this one", [ON_B, ON_A], false },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_click_needs_press_and_release_on_the_same_button(string name, Vector2[] path, bool clicks)
    {
        _ = name;
        var ui = new UiFixture();
        var a = UiFixture.ButtonAt(ui.Root, "a", 0, 0);
        var b = UiFixture.ButtonAt(ui.Root, "b", 200, 0);
        var clicked = new List<string>();
        a.AddOnClickListener(() => clicked.Add("a"));
        b.AddOnClickListener(() => clicked.Add("b"));

        ui.Input.PointerDown(0, path[0]);
        // The last point is visited by a move first and then used for the release, so the pointer
        // is already there when it goes up.
        foreach (var point in path[1..])
            ui.Input.PointerMove(0, point);
        ui.Input.PointerUp(0, path[^1]);

        // The list covers both buttons, so a gesture that must not click A must not click B
        // either.
        Assert.Equal(clicks ? ["a"] : [], clicked);
        Assert.False(a.IsPressed);
    }

    [Fact]
    public void Listeners_run_in_the_order_added_and_removal_takes_effect_from_the_next_click()
    {
        var ui = new UiFixture();
        var button = UiFixture.ButtonAt(ui.Root, "button", 0, 0);
        var calls = new List<string>();
        // Kept in a variable because removal needs the same delegate that was added.
        Action second = () => calls.Add("second");
        button.AddOnClickListener(() =>
        {
            calls.Add("first");
            // The removal happens while the click is being handed out. The second listener still
            // runs for that click and is gone in the next, where this line removes something no
            // longer there.
            button.RemoveOnClickListener(second);
        });
        button.AddOnClickListener(second);
        button.AddOnClickListener(() => calls.Add("third"));

        ui.Tap(ON_A);
        ui.Tap(ON_A);

        Assert.Equal(["first", "second", "third", "first", "third"], calls);
    }

    [Fact]
    public void A_press_on_a_child_graphic_reaches_the_button_above_it()
    {
        var ui = new UiFixture();
        var button = UiFixture.ButtonAt(ui.Root, "button", 0, 0);
        var icon = UiFixture.Panel(button.SceneObject, "icon", 25, 25, 50, 50);
        var clicks = 0;
        button.AddOnClickListener(() => clicks++);

        // Confirms that the child really is what the pointer hits, so the click below must have
        // travelled up to the button.
        Assert.Same(icon, ui.Ui.HitTest(ON_A));
        ui.Tap(ON_A);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_disabled_button_takes_the_pointer_without_clicking_and_looks_disabled()
    {
        var ui = new UiFixture();
        var button = UiFixture.ButtonAt(ui.Root, "button", 0, 0);
        var clicks = 0;
        button.AddOnClickListener(() => clicks++);
        button.Interactable = false;

        // The tap is reported as taken although nothing clicks, so a disabled button still stops
        // the pointer.
        Assert.True(ui.Tap(ON_A));
        Assert.Equal(0, clicks);
        Assert.Equal(button.DisabledTint, ui.Draw()[0].Color);

        button.Interactable = true;
        ui.Input.PointerDown(0, ON_A);
        // Drawn between press and release, since the pressed tint lasts only while the pointer is
        // held.
        Assert.Equal(button.PressedTint, ui.Draw()[0].Color);
        ui.Input.PointerUp(0, ON_A);
        Assert.Equal(Color.White, ui.Draw()[0].Color);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_pressed_button_shrinks_about_its_pivot_until_released_or_disabled_and_a_click_is_announced()
    {
        var ui = new UiFixture();
        var button = UiFixture.ButtonAt(ui.Root, "button", 0, 0);
        // A scale other than one shows that pressing multiplies the button's own scale and that
        // releasing brings back 2, not 1. The z scale is left alone.
        button.Transform.LocalScale = new System.Numerics.Vector3(2f, 2f, 1f);
        var announced = new List<IPointerPressHandler>();
        ui.Input.Clicked += announced.Add;

        ui.Input.PointerDown(0, ON_A);
        Assert.Equal(new System.Numerics.Vector3(2f * button.PressedScale, 2f * button.PressedScale, 1f), button.Transform.LocalScale);
        ui.Input.PointerUp(0, ON_A);
        Assert.Equal(new System.Numerics.Vector3(2f, 2f, 1f), button.Transform.LocalScale);
        // One full press and release announces the button once.
        Assert.Equal([button], announced);

        ui.Input.PointerDown(0, ON_A);
        // The pointer is still down here, so no release will restore the scale; deactivating has
        // to do it.
        button.SceneObject.SetActive(false);
        Assert.Equal(new System.Numerics.Vector3(2f, 2f, 1f), button.Transform.LocalScale);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_next_press_still_works()
    {
        var ui = new UiFixture();
        var button = UiFixture.ButtonAt(ui.Root, "button", 0, 0);
        var fail = true;
        var clicks = 0;
        button.AddOnClickListener(() =>
        {
            // Counted before the throw, so the failed call is included in the total of 2.
            clicks++;
            if (fail)
                throw new InvalidOperationException("boom");
        });

        ui.Tap(ON_A);
        // The listener reads the captured flag when it runs, so the second tap succeeds and adds
        // no further error.
        fail = false;
        ui.Tap(ON_A);

        Assert.Equal(2, clicks);
        Assert.Single(ui.Log.Messages(Logging.LogLevel.Error));
    }
}
