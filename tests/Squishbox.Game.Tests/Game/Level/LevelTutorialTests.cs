/*
 * Runs the tutorial hand through its timeline in a simulated level: the wait after ready, the
 * demonstration with a virtual finger, the interruption by a real touch, and the hiding for good
 * once progress is high enough. Time passes only as the tests call Idle or Frame, so the sums of
 * seconds decide which phase an assertion sees. What the virtual finger does is read from the
 * level's recorded events, where its pointer id tells it from real fingers.
 */
using System.Numerics;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Layout;
using UI.Scenes.Level;

namespace Squishbox.Game.Tests.Game.Level;

public class LevelTutorialTests
{
    [Fact]
    public void A_level_opened_without_the_tutorial_never_shows_the_hand()
    {
        using var level = new LevelFixture();

        // Eight seconds outlast the three-second wait and a whole demonstration, so a hand that
        // was going to appear would have done so.
        level.Idle(8);

        Assert.False(level.Tutorial.IsShown);
        Assert.DoesNotContain(level.Events, e => e.Pointer.Id == LevelTutorial.VIRTUAL_POINTER_ID);
    }

    [Fact]
    public void The_first_demonstration_starts_three_seconds_after_ready_and_its_virtual_finger_feeds_sound_and_haptics_but_not_progress()
    {
        using var level = new LevelFixture(tutorial: true);
        Assert.True(level.Tutorial.IsShown);

        // 2.9 s and then 0.2 s more bracket the start at 3 s from both sides.
        level.Idle(2.9);
        Assert.False(level.Tutorial.IsAnimating);
        level.Idle(0.2);
        Assert.True(level.Tutorial.IsAnimating);

        // Fade, press, pause, one second's drag, pause, lift.
        level.Idle(2.8);
        // The clock is now at 5.9 s, late enough for the virtual finger to have lifted, so the
        // last entry must be its end.
        var virtualEvents = level.Events.Where(e => e.Pointer.Id == LevelTutorial.VIRTUAL_POINTER_ID).Select(e => e.Kind).ToList();
        Assert.Equal("start", virtualEvents[0]);
        Assert.Equal("end", virtualEvents[^1]);
        Assert.Contains("squishing", virtualEvents);
        // The same gesture made by a real finger would add at least the smallest impact.
        Assert.Empty(level.Squishes.Impacts);
        Assert.Single(level.SlapSource.PlayedPitches);
        Assert.Contains(level.StretchSources, s => s.PlayedPitches.Count == 1);
        Assert.Contains(Squishbox.Engine.Haptics.HapticType.SoftImpact, level.Haptics.Played);
        Assert.Contains(Squishbox.Engine.Haptics.HapticType.HeavyImpact, level.Haptics.Played);
    }

    [Fact]
    public void The_caption_says_what_to_do_and_shows_and_hides_with_the_hand()
    {
        using var level = new LevelFixture(tutorial: true);
        var caption = Assert.IsType<TextLabel>(level.Tutorial.Caption);
        Assert.Equal(LevelTutorial.CAPTION_TEXT, caption.Text);

        // At 1 s the wait is still running; the next 2.5 s lead to 3.5 s, when the fade-in is all
        // but complete.
        level.Idle(1);
        Assert.Equal(0f, caption.Color.A);
        level.Idle(2.5);
        Assert.Equal(level.Tutorial.Hand.Color.A, caption.Color.A);
        Assert.True(caption.Color.A > 0.9f);

        // A real finger in the corner, away from the toy, is enough to send the hand and its
        // caption away.
        level.Frame((5, new Vector2(20f, 20f)));
        level.Idle(0.1);
        Assert.Equal(0f, caption.Color.A);
    }

    [Fact]
    public void The_caption_follows_the_hand_to_either_side_but_stays_whole_on_screen()
    {
        using var level = new LevelFixture(tutorial: true);
        var caption = level.Tutorial.Caption!.RectTransform!;
        var hand = level.Tutorial.Hand.RectTransform!;
        var screen = level.Tutorial.SceneObject.GetComponent<RectTransform>()!.PixelRect;
        // Y grows upwards here: the caption's top edge may pass the hand's bottom edge by less
        // than one pixel.
        var below = caption.PixelRect.Y + caption.PixelRect.Height < hand.PixelRect.Y + 1f;
        Assert.True(below, "the caption hangs under the hand");

        // Two demonstrations: the first sweeps right, the second left; sample every frame of both.
        var sides = new HashSet<int>();
        // 840 frames of 1/60 s make 14 s, room for two waits and two demonstrations.
        for (var frame = 0; frame < 60 * 14; frame++)
        {
            level.Idle(1.0 / 60);
            if (level.Tutorial.Hand.Color.A <= 0f)
                continue;
            var rect = caption.PixelRect;
            Assert.InRange(rect.X, screen.X, screen.X + screen.Width - rect.Width);
            // Within one unit of the centre the sign means nothing, so those frames are left out.
            if (MathF.Abs(caption.AnchoredPosition.X) > 1f)
                sides.Add(MathF.Sign(caption.AnchoredPosition.X) * MathF.Sign(hand.AnchoredPosition.X));
        }

        // The product of the signs is 1 when caption and hand are on the same side and -1 when
        // they are on opposite sides. A set of just 1 also proves that at least one frame was
        // sampled.
        Assert.Equal([1], sides);
    }

    [Fact]
    public void On_a_wide_window_the_hand_keeps_its_size_and_its_caption_stays_on_screen()
    {
        using var level = new LevelFixture(tutorial: true);
        (level.Screen.Width, level.Screen.Height) = (1280, 720);
        level.Idle(3.6);
        Assert.True(level.Tutorial.Hand.Color.A > 0.9f);

        // Scaled by height, as the screens are: 260 layout units of a 1920-unit-high layout (times the press).
        var hand = level.Tutorial.Hand;
        // Without the press this is 260 * 720 / 1920 = 97.5 pixels; the hand's current scale is
        // multiplied in because the press may be shrinking it at this moment.
        Assert.Equal(260f * 720f / 1920f * hand.SceneObject.Transform.LocalScale.Y, hand.RectTransform!.PixelRect.Height, 1);
        var caption = level.Tutorial.Caption!.RectTransform!.PixelRect;
        Assert.InRange(caption.Y, 0f, 720f - caption.Height);
    }

    [Fact]
    public void A_touch_stops_the_demonstration_and_releases_the_virtual_finger_and_the_next_one_starts_three_seconds_after_the_lift_to_the_other_side()
    {
        using var level = new LevelFixture(tutorial: true);
        var hand = level.Tutorial.Hand.RectTransform!;
        // Adds up to 4.6 s: just past the start at 3 s, then fade, press and pause, which lands
        // early in the drag.
        level.Idle(3.1 + 0.5 + 0.5 + 0.5);
        Assert.True(hand.AnchoredPosition.X > 0f, "the first drag goes right");
        Assert.Equal("squishing", level.Events[^1].Kind);

        var away = new Vector2(20f, 20f);
        level.Frame((5, away));
        Assert.False(level.Tutorial.IsAnimating);
        // The real finger is off the toy and raises no event of its own, so the newest entry is
        // the virtual finger's release.
        Assert.Equal(("end", LevelTutorial.VIRTUAL_POINTER_ID), (level.Events[^1].Kind, level.Events[^1].Pointer.Id));
        Assert.Equal(Vector2.Zero, hand.AnchoredPosition);
        Assert.Equal(0f, level.Tutorial.Hand.Color.A);

        // Held for a while: nothing restarts while a real finger is down.
        for (var i = 0; i < 250; i++)
            level.Frame((5, away));
        Assert.False(level.Tutorial.IsAnimating);
        // A frame without pointers is the lift, and the three seconds count from here, so 2.9 s
        // later nothing may have started.
        level.Frame();
        level.Idle(2.9);
        Assert.False(level.Tutorial.IsAnimating);
        // 2.9 + 0.2 + 1.5 is again 4.6 s, the same point of the drag as in the first
        // demonstration, so the two directions can be compared.
        level.Idle(0.2 + 0.5 + 0.5 + 0.5);
        Assert.True(level.Tutorial.IsAnimating);
        Assert.True(hand.AnchoredPosition.X < 0f, "the next drag goes left");
    }

    [Fact]
    public void The_hand_hides_in_the_first_frame_above_15_percent_of_the_goal_and_not_at_exactly_15()
    {
        using var level = new LevelFixture(tutorial: true);
        // Four seconds in, a demonstration is under way, so hiding the hand also has to end the
        // virtual finger's gesture.
        level.Idle(4);

        // 1.5 is exactly 15 percent of a goal of 10; the limit itself still shows the hand, and
        // 1.5001 is the first value tried beyond it.
        level.Squishes.SetSquishProgress(LevelFixture.Config, 1.5f);
        level.Frame();
        Assert.True(level.Tutorial.IsShown);

        level.Squishes.SetSquishProgress(LevelFixture.Config, 1.5001f);
        level.Frame();
        Assert.False(level.Tutorial.IsShown);
        Assert.False(level.Tutorial.IsAnimating);
        Assert.Equal("end", level.Events[^1].Kind);

        // Falling back below the limit must not bring the hand back, and eight seconds give it
        // time to try.
        level.Squishes.SetSquishProgress(LevelFixture.Config, 0f);
        level.Idle(8);
        Assert.False(level.Tutorial.IsShown);
    }

    [Fact]
    public void Unloading_the_level_mid_demonstration_lets_go_of_the_input_service_and_stops_the_hand()
    {
        using var level = new LevelFixture(tutorial: true);
        level.Idle(4.5);
        Assert.True(level.Tutorial.IsAnimating);
        // Three listeners belong to level input, as in a level without the tutorial; the other two
        // come with the tutorial.
        Assert.Equal(5, level.Input.Listeners);

        var unload = level.App.Resolve<Squishbox.Engine.Scenes.SceneManager>().UnloadSceneAsync(level.Scene.Name);
        level.Headless.StepUntil(() => unload.IsCompleted, maxFrames: 5);
        // Keeps the clock running after the unload, so that a leftover animation would get its
        // chance to move or to log an exception.
        level.Idle(3);

        Assert.Equal(0, level.Input.Listeners);
        Assert.False(level.Tutorial.IsAnimating);
        Assert.DoesNotContain(level.Log.Entries, e => e.Exception is not null);
    }
}
