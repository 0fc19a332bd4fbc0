/*
 * Checks how signals are declared, subscribed to and fired, on a bare SignalBus and on the buses
 * of a parent and child container. A signal type must be declared before it is used, so the tests
 * declare first, then subscribe, then fire. Most record calls in a local list or counter and
 * compare the exact sequence, which pins down order as well as delivery. Ping carries a value,
 * Pong exists only on the child, and Listener subscribes from its constructor.
 */
using Squishbox.Engine.DI;

namespace Squishbox.Engine.Tests.DI;

public class SignalBusTests
{
    [Fact]
    public void Firing_a_declared_signal_with_no_subscriber_is_fine()
    {
        var fixture = new ContainerFixture(b => b.DeclareSignal<Ping>());

        fixture.Root.SignalBus.Fire<Ping>();
        fixture.Root.SignalBus.Fire(new Ping());
    }

    [Fact]
    public void Undeclared_signals_fail_naming_the_signal_type()
    {
        var bus = new SignalBus();
        // Wrapping each call in a delegate lets one loop check that all of them throw and name the
        // type.
        Action[] uses =
        [
            () => bus.Fire(new Ping()),
            () => bus.Fire<Ping>(),
            () => bus.Subscribe<Ping>(() => { }),
            () => bus.Subscribe<Ping>(_ => { }),
            () => bus.Unsubscribe<Ping>(() => { }),
        ];

        foreach (var use in uses)
        {
            var error = Assert.Throws<InvalidOperationException>(use);
            Assert.Contains(typeof(Ping).FullName!, error.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Subscribers_get_the_signal_synchronously_in_subscription_order()
    {
        var bus = new SignalBus();
        bus.Declare<Ping>();
        var calls = new List<string>();
        bus.Subscribe<Ping>(p => calls.Add($"a{p.Value}"));
        bus.Subscribe<Ping>(() => calls.Add("b"));
        bus.Subscribe<Ping>(p => calls.Add($"c{p.Value}"));

        bus.Fire(new Ping { Value = 7 });

        Assert.Equal(["a7", "b", "c7"], calls);
    }

    [Fact]
    public void Unsubscribing_removes_one_subscription_of_either_form()
    {
        var bus = new SignalBus();
        bus.Declare<Ping>();
        var calls = 0;
        Action plain = () => calls++;
        Action<Ping> typed = _ => calls += 10;
        bus.Subscribe<Ping>(plain);
        bus.Subscribe(typed);

        Assert.True(bus.Unsubscribe<Ping>(plain));
        // The only plain subscription is already gone, so a second removal reports false and does
        // not throw.
        Assert.False(bus.Unsubscribe<Ping>(plain));
        bus.Fire<Ping>();
        Assert.True(bus.Unsubscribe(typed));
        bus.Fire<Ping>();

        // The first fire reaches only the typed subscriber and adds 10; the second reaches nobody.
        // A surviving plain subscriber would add 1 each time.
        Assert.Equal(10, calls);
    }

    [Fact]
    public void A_subscriber_unsubscribing_during_a_fire_is_safe_and_late_joiners_wait_for_the_next_fire()
    {
        var bus = new SignalBus();
        bus.Declare<Ping>();
        var calls = new List<string>();
        // Declared before it is assigned so that the lambda can capture the variable and
        // unsubscribe itself.
        Action? self = null;
        self = () =>
        {
            calls.Add("once");
            bus.Unsubscribe<Ping>(self!);
            bus.Subscribe<Ping>(() => calls.Add("joined"));
        };
        bus.Subscribe<Ping>(self);
        bus.Subscribe<Ping>(() => calls.Add("always"));

        bus.Fire<Ping>();
        bus.Fire<Ping>();

        // The first fire gives "once" and "always"; "joined" is added during it and stays silent.
        // The second gives "always", then "joined", as the newcomer sits last.
        Assert.Equal(["once", "always", "always", "joined"], calls);
    }

    [Fact]
    public void A_signal_declared_in_a_parent_is_shared_with_children_until_the_child_is_torn_down()
    {
        var fixture = new ContainerFixture(b => b.DeclareSignal<Ping>());
        var child = fixture.Root.CreateChild(b => b.DeclareSignal<Pong>());
        var calls = new List<string>();
        fixture.Root.SignalBus.Subscribe<Ping>(() => calls.Add("parent"));
        child.SignalBus.Subscribe<Ping>(() => calls.Add("child"));

        fixture.Root.SignalBus.Fire<Ping>();
        child.SignalBus.Fire<Ping>();
        // Declarations flow down only: the child sees Ping, but the parent does not see Pong.
        Assert.False(fixture.Root.SignalBus.IsDeclared<Pong>());
        child.Dispose();
        fixture.Root.SignalBus.Fire<Ping>();

        // Firing on either bus reaches both subscribers, parent first. After the child is disposed
        // its subscription is gone, so the last fire adds only "parent".
        Assert.Equal(["parent", "child", "parent", "child", "parent"], calls);
    }

    [Fact]
    public void Declaring_a_signal_twice_on_one_bus_fails()
    {
        var bus = new SignalBus();
        bus.Declare<Ping>();

        Assert.Throws<InvalidOperationException>(bus.Declare<Ping>);
    }

    [Fact]
    public void Services_subscribe_in_their_constructor_because_signals_are_declared_first()
    {
        var fixture = new ContainerFixture(b =>
        {
            // Bound before the signal is declared on purpose: the eager constructor subscribes to
            // Ping, which would throw if declarations were not applied before services are
            // created.
            b.Bind<Listener>().Eager();
            b.DeclareSignal<Ping>();
        });

        fixture.Root.SignalBus.Fire(new Ping { Value = 3 });

        // Resolving must return the instance that heard the signal; a fresh Listener would still
        // have 0 here.
        Assert.Equal(3, fixture.Root.Resolve<Listener>().Last);
    }

    private sealed class Ping
    {
        public int Value { get; init; }
    }

    private sealed class Pong;

    private sealed class Listener
    {
        public Listener(SignalBus bus) => bus.Subscribe<Ping>(p => Last = p.Value);

        public int Last { get; private set; }
    }
}
