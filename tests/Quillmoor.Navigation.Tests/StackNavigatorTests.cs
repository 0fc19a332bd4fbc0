/*
 * Checks the order in which the stack navigator covers, uncovers, releases and reuses screens. A
 * test pushes and pops through the fixture's navigator, then compares the drained journal, where
 * the number after a type name counts instances in order of creation, whatever their type.
 * Transitions finish at once unless the journal is set to Deferred; then the test ends them by
 * hand with FinishTransition, which exposes the steps in between.
 */
using Quillmoor.Navigation.InstancesManagers;

namespace Quillmoor.Navigation.Tests;

public class StackNavigatorTests
{
    /// <summary>
    /// Screens A and B return to a pool when released, while C is left at the default and is
    /// destroyed, so the choice of type decides which release path a test takes.
    /// </summary>
    private static readonly ScreenTemplate[] TEMPLATES =
    [
        ScreenTemplate.Of<ScreenA>("A", (_, _) => { }, isPoolable: true),
        ScreenTemplate.Of<ScreenB>("B", (_, _) => { }, isPoolable: true),
        ScreenTemplate.Of<ScreenC>("C", (_, _) => { }),
    ];

    private readonly NavigationFixture _fx = new(TEMPLATES);

    private StackNavigator Stack => _fx.Stack;

    [Fact]
    public void Push_makes_the_previous_screen_inactive_only_after_the_new_one_appeared()
    {
        var a = Stack.Push<ScreenA>();
        _fx.Journal.Take();
        _fx.Journal.Deferred = true;

        var b = Stack.Push<ScreenB>();

        Assert.Same(b, Stack.Current);
        // The covered screen gets no disappear of its own: it stays active under the incoming one
        // and goes inactive only when that transition ends.
        Assert.Equal(["ScreenB2.appear"], _fx.Journal.Take());
        b.Recorder.FinishTransition();
        Assert.Equal(["ScreenA1.inactive", "ScreenB2.active"], _fx.Journal.Take());
        Assert.Equal([0, 1], new RecordingStackScreen[] { a, b }.Select(s => s.SceneObject.GetSiblingIndex()));
    }

    [Fact]
    public void Pop_releases_the_top_screen_then_reactivates_the_one_below()
    {
        var a = Stack.Push<ScreenA>();
        var b = Stack.Push<ScreenB>();
        _fx.Journal.Take();
        _fx.Journal.Deferred = true;

        Stack.Pop();

        // Current changes at once, although the popped screen is still active and fading; the
        // screen below becomes active only after the popped one is inactive, and gets no appear
        // entry.
        Assert.Same(a, Stack.Current);
        Assert.Equal(["ScreenB2.disappear"], _fx.Journal.Take());
        Assert.True(b.SceneObject.ActiveSelf);
        b.Recorder.FinishTransition();
        Assert.Equal(["ScreenB2.inactive", "ScreenA1.active"], _fx.Journal.Take());
        Assert.False(b.SceneObject.ActiveSelf); // pooled: kept, deactivated
        Assert.False(b.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Two_instances_of_one_type_share_the_stack_and_a_released_one_is_reused()
    {
        var first = Stack.Push<ScreenA>();
        var second = Stack.Push<ScreenA>();
        Assert.NotSame(first, second);

        Stack.Back();
        var third = Stack.Push<ScreenA>();

        // Back released the second instance while the first stayed on the stack, so the pool can
        // only hand out the second.
        Assert.Same(second, third);
        Assert.True(third.SceneObject.ActiveSelf);
        Assert.Equal(2, Stack.Count);
    }

    [Fact]
    public void A_non_poolable_screen_is_destroyed_on_release_and_made_anew()
    {
        var c = Stack.Push<ScreenC>();
        Stack.Pop();
        // A frame runs before IsDestroyed is read, so the test does not require the object to be
        // gone inside Pop itself.
        _fx.Headless.Step();

        var again = Stack.Push<ScreenC>();

        Assert.True(c.SceneObject.IsDestroyed);
        Assert.NotSame(c, again);
    }

    [Fact]
    public void Replace_releases_the_top_without_telling_the_screen_below()
    {
        Stack.Push<ScreenA>();
        var b = Stack.Push<ScreenB>();
        _fx.Journal.Take();

        var replacement = Stack.ReplaceWith<ScreenB>();

        Assert.Same(b, replacement); // its disappear finished at once and it is poolable
        Assert.Same(replacement, Stack.Current);
        // ScreenA1 has no entry because it stays covered throughout. The incoming screen is still
        // numbered 2 since it is the same pooled instance.
        Assert.Equal(["ScreenB2.disappear", "ScreenB2.inactive", "ScreenB2.appear", "ScreenB2.active"], _fx.Journal.Take());
        Assert.Equal(2, Stack.Count);
    }

    [Fact]
    public void Reset_releases_every_screen_without_transitions_and_pushes_with_no_previous()
    {
        var a = Stack.Push<ScreenA>();
        var b = Stack.Push<ScreenB>();
        _fx.Journal.Take();

        var c = Stack.ResetTo<ScreenC>();

        Assert.Same(c, Stack.Current);
        Assert.Equal(1, Stack.Count);
        // Release runs from the top down with inactive entries alone. ScreenC3 is the third
        // instance created, and no screen below it is told that it was covered.
        Assert.Equal(["ScreenB2.inactive", "ScreenA1.inactive", "ScreenC3.appear", "ScreenC3.active"], _fx.Journal.Take());
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.False(b.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_unknown_screen_type_fails_with_its_full_name_and_leaves_the_stack_as_it_was()
    {
        var a = Stack.Push<ScreenA>();

        var error = Assert.Throws<InvalidOperationException>(() => Stack.Push<MissingScreen>());

        Assert.Equal("Cannot found screen of type: " + typeof(MissingScreen).FullName, error.Message);
        // The failed push must neither cover the current screen nor leave an entry behind.
        Assert.Same(a, Stack.Current);
        Assert.Equal(1, Stack.Count);
    }

    [Fact]
    public void Popping_an_empty_stack_does_nothing()
    {
        Stack.Pop();
        Stack.Back();

        Assert.Null(Stack.Current);
    }

    [Fact]
    public void Binders_run_every_frame_while_active_and_stop_while_covered()
    {
        var a = Stack.Push<ScreenA>();
        _fx.Headless.StepFrames(3);
        var whileActive = a.Refreshes;

        // The new screen's transition finishes inside Push, so the first screen is already
        // inactive for all three frames that follow.
        Stack.Push<ScreenB>();
        _fx.Headless.StepFrames(3);
        var whileCovered = a.Refreshes;
        Stack.Pop();
        _fx.Headless.StepFrames(2);

        Assert.Equal(1 + 3, whileActive); // set once at binding, then once per frame
        Assert.Equal(whileActive, whileCovered);
        // Only the two frames after Pop count, 4 + 2 = 6: coming back to a screen does not add
        // another refresh as the first binding did.
        Assert.Equal(whileCovered + 2, a.Refreshes);
    }

    [Fact]
    public void Screens_are_created_under_the_navigator_root_with_their_dependencies()
    {
        var a = Stack.Push<ScreenA>();

        Assert.Same(_fx.ScreensRoot, a.SceneObject.Parent);
        Assert.Same(Stack, a.Navigator);
        Assert.NotNull(a.Recorder);
    }
}
