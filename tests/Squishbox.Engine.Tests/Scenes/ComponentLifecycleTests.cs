/*
 * Pins the order and timing of component callbacks as scene objects are added, activated, disabled
 * and destroyed. Probes write "label.Callback" entries to the list that SceneFixture owns, Step
 * advances the host by one frame, and a test compares the list, often emptying it with Drain so
 * that the next assertion sees new entries only. A component wakes once its object is active in a
 * loaded scene, while Start waits for a frame and destruction for the end of one.
 */
using Squishbox.Engine.Logging;
using Squishbox.Engine.Scenes;

namespace Squishbox.Engine.Tests.Scenes;

public class ComponentLifecycleTests
{
    private readonly SceneFixture _fixture = new();

    [Fact]
    public void Callbacks_run_awake_enable_start_before_first_update_then_disable_and_destroy()
    {
        var target = _fixture.Scenes.PersistentScene.CreateObject("target");
        var events = _fixture.Events;
        // Adding through the container injects before waking, so Construct precedes Awake, and all
        // three callbacks run before any frame is stepped.
        _fixture.App.AddComponent<InjectedProbe>(target);
        Assert.Equal(["probe.Construct", "probe.Awake", "probe.OnEnable"], Drain(events));

        _fixture.Step(); // the first frame has no elapsed time, so no fixed step
        Assert.Equal(["probe.Start", "probe.Update", "probe.LateUpdate"], Drain(events));
        _fixture.Step();
        Assert.Equal(["probe.FixedUpdate", "probe.Update", "probe.LateUpdate"], Drain(events));

        // The frame stepped while inactive adds no entries, and reactivation brings OnEnable
        // alone: Awake and Start are not repeated.
        target.SetActive(false);
        _fixture.Step();
        target.SetActive(true);
        Assert.Equal(["probe.OnDisable", "probe.OnEnable"], Drain(events));

        // Destroy only marks the object. It still gets its callbacks in the next frame, and
        // OnDisable and OnDestroy follow after LateUpdate.
        target.Destroy();
        Assert.Empty(events);
        Assert.False(target.IsDestroyed);
        _fixture.Step();
        Assert.Equal(["probe.FixedUpdate", "probe.Update", "probe.LateUpdate", "probe.OnDisable", "probe.OnDestroy"], Drain(events));
        Assert.True(target.IsDestroyed);
        Assert.Empty(_fixture.Scenes.PersistentScene.RootObjects);
    }

    [Fact]
    public void An_inactive_object_wakes_on_first_activation_and_never_updates_while_inactive()
    {
        var parent = _fixture.Scenes.PersistentScene.CreateObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.SetParent(parent);
        var probe = child.AddComponent<Probe>();
        // The list can be assigned this late because the inactive parent has kept Awake from
        // running.
        probe.Events = _fixture.Events;

        _fixture.Step();
        _fixture.Step();
        Assert.Empty(_fixture.Events);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        _fixture.Step();
        Assert.Equal(["probe.Awake", "probe.OnEnable", "probe.Start", "probe.Update", "probe.LateUpdate"], _fixture.Events.Where(e => !e.Contains("Fixed", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_disabled_component_woke_but_neither_enables_nor_updates()
    {
        // Built detached, so nothing wakes before Enabled and Events are set; entering the scene
        // is what lets Awake run.
        var target = new SceneObject("target");
        var probe = target.AddComponent<Probe>();
        probe.Enabled = false;
        probe.Events = _fixture.Events;
        _fixture.Scenes.PersistentScene.AddRoot(target);

        _fixture.Step();
        Assert.Equal(["probe.Awake"], Drain(_fixture.Events));
        Assert.Equal(0, probe.Updates);

        probe.Enabled = true;
        _fixture.Step();
        Assert.Equal(["probe.OnEnable", "probe.Start", "probe.FixedUpdate", "probe.Update", "probe.LateUpdate"], _fixture.Events);
    }

    [Fact]
    public void Only_components_that_override_update_are_walked()
    {
        var target = _fixture.Scenes.PersistentScene.CreateObject("target");
        target.AddComponent<Inert>();
        target.AddComponent<Probe>();
        target.AddComponent<Inert>();

        Assert.Equal(1, _fixture.Scenes.Runner.UpdateCount);
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_others_still_run()
    {
        var target = _fixture.Scenes.PersistentScene.CreateObject("target");
        // Added ahead of the probe, so the probe's update runs only if the failure does not end
        // the walk.
        target.AddComponent<Throws>();
        var probe = target.AddComponent<Probe>();

        _fixture.Step();

        Assert.Equal(1, probe.Updates);
        Assert.Contains(_fixture.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Throws.Update", StringComparison.Ordinal));
    }

    [Fact]
    public void A_component_added_during_update_starts_before_its_first_update_next_frame()
    {
        var target = _fixture.Scenes.PersistentScene.CreateObject("target");
        var spawner = target.AddComponent<Spawner>();
        spawner.Events = _fixture.Events;

        _fixture.Step();
        // The spawn happens inside the update walk: too late for that walk, but early enough for
        // Start and LateUpdate in the same frame. FixedUpdate and Update first come in the next
        // one.
        Assert.Equal(["spawned.Awake", "spawned.OnEnable", "spawned.Start", "spawned.LateUpdate"], Drain(_fixture.Events));
        _fixture.Step();
        Assert.Equal(["spawned.FixedUpdate", "spawned.Update", "spawned.LateUpdate"], Drain(_fixture.Events));
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_again_does_nothing()
    {
        var parent = _fixture.Scenes.PersistentScene.CreateObject("parent");
        var child = new SceneObject("child");
        child.SetParent(parent);
        var probe = child.AddComponent<Probe>();
        probe.Events = _fixture.Events;

        parent.Destroy();
        parent.Destroy();
        _fixture.Step();

        Assert.True(child.IsDestroyed);
        Assert.True(probe.IsDestroyed);
        Assert.Equal(1, _fixture.Events.Count(e => e == "probe.OnDestroy"));
    }

    private static List<string> Drain(List<string> events)
    {
        // Copies first and then clears in place, since the components hold a reference to this
        // same list.
        var drained = events.ToList();
        events.Clear();
        return drained;
    }

    private sealed class Spawner : Component
    {
        private bool _spawned;

        public List<string>? Events { get; set; }

        protected override void Update()
        {
            if (_spawned)
                return;
            _spawned = true;
            var spawned = new SceneObject("spawned");
            var probe = spawned.AddComponent<Probe>();
            probe.Label = "spawned";
            probe.Events = Events;
            // Attached last: joining an active parent wakes the probe, which would otherwise
            // record Awake under the default label or, with no list, not at all.
            spawned.SetParent(SceneObject);
        }
    }
}
