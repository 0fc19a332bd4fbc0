/*
 * Checks how containers nest: plain children, sub-containers behind a single binding, and
 * injection into objects the container did not bind. ContainerFixture builds the root and binds
 * one EventLog there, which services in child containers reach through their parent. The recorded
 * entries then show in which order the containers start, tick and shut down. Small private classes
 * at the end supply the constructor and injection methods that some tests need.
 */
using Squishbox.Engine.DI;

namespace Squishbox.Engine.Tests.DI;

public class ChildContainerTests
{
    [Fact]
    public void A_child_sees_its_parents_bindings_and_the_parent_not_the_childs()
    {
        var fixture = new ContainerFixture(b => b.BindInterfacesTo<Greeter>());
        using var child = fixture.Root.CreateChild(b => b.Bind<NeedsGreeter>());

        Assert.Same(fixture.Root.Resolve<IGreeter>(), child.Resolve<NeedsGreeter>().Greeter);
        Assert.False(fixture.Root.TryResolve<NeedsGreeter>(out _));
        // Each container resolves DiContainer to itself, so a service made in the child is given
        // the child and not the root.
        Assert.Same(child, child.Resolve<DiContainer>());
        Assert.Same(fixture.Root, child.Parent);
    }

    [Fact]
    public void A_childs_singles_are_its_own_and_its_teardown_leaves_the_parent_alone()
    {
        var fixture = new ContainerFixture(b => b.Bind<First>());
        var child = fixture.Root.CreateChild(b => b.Bind<Second>());
        var events = fixture.Events;

        child.Dispose();

        // First has no dispose entries: disposing a child runs the hooks of its own instances
        // only, and the root goes on resolving afterwards.
        Assert.Equal(["First.new", "First.Initialize", "Second.new", "Second.Initialize", "Second.Dispose", "Second.LateDispose"], events);
        Assert.NotNull(fixture.Root.Resolve<First>());
    }

    [Fact]
    public void A_sub_containers_service_is_visible_to_the_parent_and_its_other_bindings_are_not()
    {
        var fixture = new ContainerFixture(b =>
        {
            b.Bind<First>();
            // Only the interfaces of NeedsGreeterService are exposed to the parent, so it resolves
            // there as IService but not as its own class. The greeter "inner" and Second stay
            // private to the sub-container.
            b.BindInterfacesTo<NeedsGreeterService>().FromSubContainer(sub =>
            {
                sub.Bind<Second>().Eager();
                sub.BindInstance<IGreeter>(new NamedGreeter("inner"));
                sub.Bind<NeedsGreeterService>();
            }).Eager();
            b.Bind<Third>();
        });

        Assert.Equal("inner", fixture.Root.Resolve<IService>().Greeting);
        Assert.False(fixture.Root.TryResolve<IGreeter>(out _));
        Assert.False(fixture.Root.TryResolve<Second>(out _));
        Assert.False(fixture.Root.TryResolve<NeedsGreeterService>(out _));
        // The eager sub-container is built, with its own hooks, before the parent's initialize pass.
        Assert.Equal(
            ["Second.new", "Second.Initialize", "First.new", "First.Initialize", "Third.new", "Third.Initialize"],
            fixture.Events.Where(e => !e.EndsWith("Tick", StringComparison.Ordinal)));

        // Kept in a local because Events resolves through the root, which is disposed further
        // down.
        var events = fixture.Events;
        events.Clear();
        fixture.Headless.Step();
        // Each container ticks through its own manager; the sub-container finished starting first.
        Assert.Equal(["Second.Tick", "First.Tick", "Third.Tick"], events.Where(e => e.EndsWith(".Tick", StringComparison.Ordinal)));

        events.Clear();
        fixture.Root.Dispose();
        // The sub-container takes part in both of the parent's teardown passes at its binding's
        // place, between First and Third. Its LateDispose hooks wait until the parent's Dispose
        // hooks have run.
        Assert.Equal(
            ["First.Dispose", "Second.Dispose", "Third.Dispose", "First.LateDispose", "Second.LateDispose", "Third.LateDispose"],
            events);
    }

    /// <summary>
    /// A plain binding of Second would be created at startup to run its Initialize hook. Behind a
    /// lazy sub-container nothing happens until the first Resolve, which builds and initializes it;
    /// later requests return the same instance.
    /// </summary>
    [Fact]
    public void A_lazy_sub_container_is_built_on_first_request()
    {
        var fixture = new ContainerFixture(b => b.Bind<Second>().FromSubContainer(sub => sub.Bind<Second>()));

        Assert.Empty(fixture.Events);
        var second = fixture.Root.Resolve<Second>();

        Assert.Same(second, fixture.Root.Resolve<Second>());
        Assert.Equal(["Second.new", "Second.Initialize"], fixture.Events);
    }

    /// <summary>
    /// Two greeters are bound, one without an id and one with. The base method asks for the plain
    /// one and the derived method names its id, so each entry shows both the order and the binding
    /// chosen.
    /// </summary>
    [Fact]
    public void Inject_calls_Construct_and_Constructor_methods_base_first_with_ids()
    {
        var fixture = new ContainerFixture(b =>
        {
            b.BindInterfacesTo<Greeter>();
            b.Bind<IGreeter>().FromInstance(new NamedGreeter("navigator")).WithId("RootScreensNavigator");
        });
        var screen = new DerivedScreen();

        fixture.Root.Inject(screen);

        Assert.Equal(["base hello", "derived navigator"], screen.Calls);
    }

    [Fact]
    public void Instantiate_builds_an_unbound_class_with_extra_arguments_and_injection()
    {
        var fixture = new ContainerFixture(b => b.BindInterfacesTo<Greeter>());

        // No string is bound, so label must come from the extra argument while the greeter comes
        // from the container. Method injection follows construction, which is why Calls holds the
        // base entry.
        var made = fixture.Root.Instantiate<WithExtra>("extra");

        Assert.Equal("extra hello", made.Text);
        Assert.Equal(["base hello"], made.Calls);
    }

    private interface IService
    {
        string Greeting { get; }
    }

    private sealed class NeedsGreeterService(IGreeter greeter) : IService
    {
        public string Greeting => greeter.Greet();
    }

    private class BaseScreen
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Found by name through Inject, even though it is private and declared on a base class.
        /// Renaming it would silently stop the injection.
        /// </summary>
        private void Construct(IGreeter greeter) => Calls.Add($"base {greeter.Greet()}");
    }

    private sealed class DerivedScreen : BaseScreen
    {
        internal void Constructor([Id("RootScreensNavigator")] IGreeter navigator) => Calls.Add($"derived {navigator.Greet()}");
    }

    private sealed class WithExtra(string label, IGreeter greeter) : BaseScreen
    {
        public string Text => $"{label} {greeter.Greet()}";
    }
}
