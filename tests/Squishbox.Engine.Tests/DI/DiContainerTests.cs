/*
 * Checks the container's lifetime hooks and how it picks a binding for a request. Tests usually
 * build a root through ContainerFixture, and the shared services write entries such as "First.new"
 * to its EventLog, so the list shows the order of construction, hooks and teardown. Startup runs
 * while the container is constructed, ticks come from stepping the headless host, and teardown
 * from disposing the root. Tests that dispose the root fetch the event list first, because it is
 * resolved through that root.
 */
using Squishbox.Engine.Async;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;

namespace Squishbox.Engine.Tests.DI;

public class DiContainerTests
{
    [Fact]
    public void Eager_instances_exist_before_initialize_hooks_which_run_in_binding_order()
    {
        var fixture = new ContainerFixture(b =>
        {
            b.Bind<Second>();
            b.BindInterfacesAndSelfTo<First>();
            b.Bind<EagerOnly>().Eager();
            b.Bind<Third>().Eager();
        });

        // Startup has two passes. The eager pass creates EagerOnly and Third; the initialize pass
        // then goes through the bindings in order, creating Second and First just before their
        // hooks because they have hooks but are not eager. Third already exists, so only its hook
        // runs.
        Assert.Equal(
            ["EagerOnly.new", "Third.new", "Second.new", "Second.Initialize", "First.new", "First.Initialize", "Third.Initialize"],
            fixture.Events);
    }

    [Fact]
    public void Tick_hooks_follow_the_frame_phases_in_binding_order_until_teardown()
    {
        var fixture = new ContainerFixture(b =>
        {
            b.Bind<Second>();
            b.Bind<First>();
        });
        // Drops the startup entries, so the list holds only what the stepped frame adds.
        fixture.Events.Clear();

        fixture.Headless.Step();
        // The order goes by phase first and by binding second: both Tick hooks run before either
        // LateTick.
        Assert.Equal(["Second.Tick", "First.Tick", "Second.LateTick", "First.LateTick"], fixture.Events);

        var events = fixture.Events;
        fixture.Root.Dispose();
        events.Clear();
        fixture.Headless.Step();
        Assert.Empty(events);
    }

    [Fact]
    public void Teardown_runs_dispose_hooks_in_binding_order_then_late_dispose_hooks_for_what_was_created()
    {
        var fixture = new ContainerFixture(b =>
        {
            b.Bind<Greeter>();
            b.Bind<EagerOnly>();
            b.Bind<First>();
            b.Bind<Second>();
        });
        var events = fixture.Events;
        events.Clear();

        fixture.Root.Dispose();

        // Teardown makes two full passes, both in binding order and not reversed, so a LateDispose
        // hook can count on the Dispose hooks having run.
        Assert.Equal(["First.Dispose", "Second.Dispose", "First.LateDispose", "Second.LateDispose"], events);
        Assert.Throws<ObjectDisposedException>(() => fixture.Root.Resolve<Greeter>());
    }

    [Fact]
    public void A_failing_dispose_hook_is_logged_and_teardown_goes_on()
    {
        var fixture = new ContainerFixture(b =>
        {
            // Bound first, so its failure comes before First's hooks and would cut them off if it
            // were not caught. Eager makes sure it is created, as teardown covers only created
            // instances.
            b.Bind<ThrowsOnDispose>().Eager();
            b.Bind<First>();
        });
        var events = fixture.Events;

        fixture.Root.Dispose();

        Assert.Contains("First.Dispose", events);
        Assert.Contains("First.LateDispose", events);
        Assert.Contains(fixture.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("ThrowsOnDispose.Dispose", StringComparison.Ordinal));
    }

    [Fact]
    public void Exposure_decides_under_which_types_a_binding_resolves()
    {
        var fixture = new ContainerFixture(b =>
        {
            b.BindInterfacesTo<Greeter>();
            b.Bind<NeedsGreeter>();
        });

        Assert.Equal("hello", fixture.Root.Resolve<NeedsGreeter>().Greeter.Greet());
        Assert.Same(fixture.Root.Resolve<IGreeter>(), fixture.Root.Resolve<IFarewell>());
        // BindInterfacesTo exposes the interfaces but not the class itself, and IDisposable is not
        // offered as a service either.
        Assert.False(fixture.Root.TryResolve<Greeter>(out _));
        Assert.False(fixture.Root.TryResolve<IDisposable>(out _));

        // Exposing the class as well adds a second way to ask, not a second object: both requests
        // return one instance.
        var both = new ContainerFixture(b => b.BindInterfacesAndSelfTo<Greeter>());
        Assert.Same(both.Root.Resolve<Greeter>(), both.Root.Resolve<IGreeter>());

        // Binding a single contract exposes just that one, so IFarewell stays unknown although
        // Greeter implements it.
        var contract = new ContainerFixture(b => b.Bind<IGreeter>().To<Greeter>());
        Assert.IsType<Greeter>(contract.Root.Resolve<IGreeter>());
        Assert.False(contract.Root.TryResolve<IFarewell>(out _));
    }

    [Fact]
    public void Instances_and_methods_are_bound_once_and_instances_get_no_hooks()
    {
        var given = new First(new EventLog());
        var calls = 0;
        var fixture = new ContainerFixture(b =>
        {
            b.BindInstance(given);
            // Counts its runs: two Resolve calls below must leave calls at 1, since the result of
            // the method is kept as a single.
            b.Bind<IGreeter>().FromMethod(_ =>
            {
                calls++;
                return new NamedGreeter("made");
            });
        });

        Assert.Same(given, fixture.Root.Resolve<First>());
        Assert.Same(fixture.Root.Resolve<IGreeter>(), fixture.Root.Resolve<IGreeter>());
        Assert.Equal(1, calls);
        Assert.DoesNotContain("First.Initialize", fixture.Events);
    }

    [Fact]
    public void Ids_select_bindings_for_resolve_and_constructor_parameters()
    {
        // Three bindings of IGreeter live side by side because the id is part of what is looked
        // up. The one without an id goes to the parameter that names none.
        var fixture = new ContainerFixture(b =>
        {
            b.Bind<IGreeter>().FromInstance(new NamedGreeter("L")).WithId("left");
            b.Bind<IGreeter>().FromInstance(new NamedGreeter("R")).WithId("right");
            b.Bind<IGreeter>().To<Greeter>();
            b.BindInstance(true).WithId("TutorialEnabled");
            b.Bind<NeedsIds>();
        });

        Assert.Equal("L R hello", fixture.Root.Resolve<NeedsIds>().Greetings);
        Assert.True(fixture.Root.ResolveId<bool>("TutorialEnabled"));
        // A binding with an id is not found by a request without one.
        Assert.False(fixture.Root.TryResolve<bool>(out _));
        // An unknown id fails, without falling back to the plain binding, and the message quotes
        // the id.
        var error = Assert.Throws<InvalidOperationException>(() => fixture.Root.ResolveId<IGreeter>("middle"));
        Assert.Contains("\"middle\"", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// For the same type and id the last binding wins and no error is raised, so a test can replace
    /// a service by binding a fake after the real one.
    /// </summary>
    [Fact]
    public void A_later_binding_of_a_type_overrides_an_earlier_one()
    {
        var fixture = new ContainerFixture(b =>
        {
            b.Bind<IGreeter>().To<Greeter>();
            b.Bind<IGreeter>().FromInstance(new NamedGreeter("fake"));
        });

        Assert.Equal("fake", fixture.Root.Resolve<IGreeter>().Greet());
    }

    [Fact]
    public void Root_binds_the_engine_services_it_was_given()
    {
        var log = new MemoryLog();
        var headless = new HeadlessHost(log);
        var prefs = new MemoryPreferenceStore();
        // Built with no installer, so what resolves below is bound by the root itself. The
        // services are the very objects passed in or held by the host, as Assert.Same shows.
        var root = new DiContainer(headless.Host, log, prefs);

        Assert.Same(headless.Host, root.Resolve<GameHost>());
        Assert.Same(headless.Host.Time, root.Resolve<IGameTime>());
        Assert.Same(headless.Host.Timers, root.Resolve<ITimers>());
        Assert.Same(log, root.Resolve<ILog>());
        Assert.Same(prefs, root.Resolve<IPreferenceStore>());
        Assert.Same(root, root.Resolve<DiContainer>());
        Assert.Same(root.SignalBus, root.Resolve<SignalBus>());
    }

    [Fact]
    public void A_missing_binding_fails_naming_the_type()
    {
        // With no bindings given, NeedsGreeter is unknown. Resolve does not build an unbound class
        // as Instantiate does; it throws and names the full type.
        var fixture = new ContainerFixture();

        var error = Assert.Throws<InvalidOperationException>(() => fixture.Root.Resolve<NeedsGreeter>());

        Assert.Contains(typeof(NeedsGreeter).FullName!, error.Message, StringComparison.Ordinal);
    }

    private sealed class ThrowsOnDispose : IDisposable
    {
        public void Dispose() => throw new InvalidOperationException("boom");
    }
}
