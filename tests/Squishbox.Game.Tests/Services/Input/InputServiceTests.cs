/*
 * Checks that the input service passes pointer events from its provider to the listeners
 * registered for each stream. Most tests raise events by hand through ManualProvider, whose
 * handlers the service takes over when it is constructed, and compare what the listeners recorded.
 * The last test instead builds the service through its installer and drives it with tracked
 * touches and host frames, to cover the bindings and the per-frame tick.
 */
using System.Numerics;
using Services.Input;
using Services.Input.Data;
using Squishbox.Engine.DI;
using Squishbox.Engine.Input;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;

namespace Squishbox.Game.Tests.Services.Input;

public class InputServiceTests
{
    private readonly ManualProvider _provider = new();
    private readonly InputService _service;
    private readonly List<string> _calls = [];

    public InputServiceTests() => _service = new InputService(_provider);

    /// <summary>
    /// A named method rather than a lambda, because removal must find the listener again: two
    /// delegates made from the same method on the same object are equal, while two separately
    /// written lambdas are not.
    /// </summary>
    private void Record(InputPointer pointer) => _calls.Add($"a{pointer.Id}");

    private void RecordOther(InputPointer pointer) => _calls.Add($"b{pointer.Id}");

    [Fact]
    public void Each_stream_reaches_its_listeners_in_registration_order_with_the_same_record()
    {
        var seen = new List<(string, InputPointer)>();
        _service.AddPointerDownListener(p => seen.Add(("down 1", p)));
        _service.AddPointerDownListener(p => seen.Add(("down 2", p)));
        _service.AddPointerMoveListener(p => seen.Add(("move", p)));
        _service.AddPointerUpListener(p => seen.Add(("up", p)));

        _provider.Down(new Vector3(10, 20, 0), 3);
        _provider.Move(new Vector3(12, 25, 0), new Vector3(2, 5, 0), 3);
        _provider.Up(new Vector3(12, 25, 0), 3);

        // Down and up events carry no movement of their own, so their pointers are expected with a
        // zero delta; only the move keeps the delta it was given.
        var down = new InputPointer(new Vector3(10, 20, 0), Vector3.Zero, 3);
        Assert.Equal(
        [
            ("down 1", down), ("down 2", down),
            ("move", new InputPointer(new Vector3(12, 25, 0), new Vector3(2, 5, 0), 3)),
            ("up", new InputPointer(new Vector3(12, 25, 0), Vector3.Zero, 3)),
        ], seen);
    }

    [Fact]
    public void A_listener_added_twice_is_called_twice_and_one_remove_takes_the_last_registration()
    {
        _service.AddPointerMoveListener(Record);
        _service.AddPointerMoveListener(RecordOther);
        _service.AddPointerMoveListener(Record);

        _provider.Move(Vector3.Zero, Vector3.Zero, 1);
        // The list is a, b, a. This removal takes the last a, so event 2 gives a2 then b2; had the
        // first been taken, the order would be b2, a2. Of the next two removals one takes the
        // remaining a and the other finds nothing, which must not throw, so event 3 reaches b
        // alone.
        _service.RemovePointerMoveListener(Record);
        _provider.Move(Vector3.Zero, Vector3.Zero, 2);
        _service.RemovePointerMoveListener(Record);
        _service.RemovePointerMoveListener(Record);
        _provider.Move(Vector3.Zero, Vector3.Zero, 3);

        Assert.Equal(["a1", "b1", "a1", "a2", "b2", "b3"], _calls);
    }

    [Fact]
    public void Without_listeners_or_handlers_events_are_dropped()
    {
        // Three cases that must pass quietly: an event with no listener, removal of a listener
        // that was never added, and, further down, a provider that no service has attached
        // handlers to.
        _provider.Down(Vector3.One, 0);
        _service.RemovePointerUpListener(Record);
        _provider.Up(Vector3.One, 0);

        var bare = new ManualProvider();
        bare.Down(Vector3.One, 0);
        bare.Move(Vector3.One, Vector3.One, 0);
        bare.Up(Vector3.One, 0);
        Assert.Empty(_calls);
    }

    [Fact]
    public void A_listener_may_remove_itself_while_the_event_is_delivered()
    {
        // Removes itself in the middle of delivery. The listener after it must still get the first
        // event, and the second event must reach only that one, hence "once", "a0", "a0".
        void Once(InputPointer pointer)
        {
            _calls.Add("once");
            _service.RemovePointerDownListener(Once);
        }

        _service.AddPointerDownListener(Once);
        _service.AddPointerDownListener(Record);
        _provider.Down(Vector3.Zero, 0);
        _provider.Down(Vector3.Zero, 0);

        Assert.Equal(["once", "a0", "a0"], _calls);
    }

    [Fact]
    public void The_installer_makes_both_at_start_up_and_ticks_the_touch_provider_every_frame()
    {
        var headless = new HeadlessHost(new MemoryLog());
        var touches = new TouchPointTracker();
        using var container = new DiContainer(headless.Host, new MemoryLog(), new MemoryPreferenceStore(),
            new InputServiceInstaller(), new TouchesInstaller(touches));
        var service = container.Resolve<IInputService>();
        // The interface and the concrete type must resolve to one object, otherwise listeners
        // added through one would miss events handled by the other.
        Assert.Same(service, container.Resolve<InputService>());
        Assert.IsType<TouchInputEventsProvider>(container.Resolve<IInputEventsProvider>());
        var moves = new List<InputPointer>();
        service.AddPointerMoveListener(moves.Add);

        for (var frame = 0; frame < 3; frame++)
        {
            // The touch is recorded before the host steps, so the tick in that step sees it. Its y
            // goes 200, 210, 220: the first frame is the down, which leaves two moves of 10 each.
            touches.BeginFrame();
            touches.AddPoint(4, new Vector2(100, 200 + 10 * frame));
            touches.EndFrame();
            headless.Step();
        }

        Assert.Equal([new Vector3(0, 10, 0), new Vector3(0, 10, 0)], moves.Select(m => m.Delta));
    }

    /// <summary>
    /// Opens the base provider's handler methods to the tests, so an event can be raised without
    /// any input source or tick.
    /// </summary>
    private sealed class ManualProvider : BaseInputEventsProvider
    {
        public void Down(Vector3 position, int id) => HandlePointerDown(position, id);

        public void Move(Vector3 position, Vector3 delta, int id) => HandlePointerMove(position, delta, id);

        public void Up(Vector3 position, int id) => HandlePointerUp(position, id);
    }

    /// <summary>
    /// The parameter is typed as ITouchSource, so the tracker is bound under that interface, which
    /// is what the touch provider reads from.
    /// </summary>
    private sealed class TouchesInstaller(ITouchSource touches) : Installer
    {
        public override void InstallBindings(ContainerBinder binder) => binder.BindInstance(touches);
    }
}
