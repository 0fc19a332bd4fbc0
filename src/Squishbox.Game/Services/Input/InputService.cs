using Services.Input.Data;

namespace Services.Input;

public sealed class InputService : IInputService
{
    // Copy-on-write arrays: dispatch walks the array of the moment, so a listener may add or
    // remove listeners while being called, and a frame's events allocate nothing.
    private Action<InputPointer>[] _onPointerDown = [];
    private Action<InputPointer>[] _onPointerMove = [];
    private Action<InputPointer>[] _onPointerUp = [];

    public InputService(IInputEventsProvider eventsProvider)
    {
        eventsProvider.SetPointerDownEventHandler(HandlePointerDownEvent);
        eventsProvider.SetPointerMoveEventHandler(HandlePointerMoveEvent);
        eventsProvider.SetPointerUpEventHandler(HandlePointerUpEvent);
    }

    public void AddPointerDownListener(Action<InputPointer> listener) => _onPointerDown = Added(_onPointerDown, listener);

    public void RemovePointerDownListener(Action<InputPointer> listener) => _onPointerDown = Removed(_onPointerDown, listener);

    public void AddPointerMoveListener(Action<InputPointer> listener) => _onPointerMove = Added(_onPointerMove, listener);

    public void RemovePointerMoveListener(Action<InputPointer> listener) => _onPointerMove = Removed(_onPointerMove, listener);

    public void AddPointerUpListener(Action<InputPointer> listener) => _onPointerUp = Added(_onPointerUp, listener);

    public void RemovePointerUpListener(Action<InputPointer> listener) => _onPointerUp = Removed(_onPointerUp, listener);

    private void HandlePointerDownEvent(InputPointer pointer) => Raise(_onPointerDown, pointer);

    private void HandlePointerMoveEvent(InputPointer pointer) => Raise(_onPointerMove, pointer);

    private void HandlePointerUpEvent(InputPointer pointer) => Raise(_onPointerUp, pointer);

    private static void Raise(Action<InputPointer>[] listeners, InputPointer pointer)
    {
        foreach (var listener in listeners)
            listener(pointer);
    }

    private static Action<InputPointer>[] Added(Action<InputPointer>[] listeners, Action<InputPointer> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        return [.. listeners, listener];
    }

    // Delegates are equal when they name the same method on the same object.
    private static Action<InputPointer>[] Removed(Action<InputPointer>[] listeners, Action<InputPointer> listener)
    {
        var index = Array.LastIndexOf(listeners, listener);
        if (index < 0)
            return listeners;
        return [.. listeners.AsSpan(0, index), .. listeners.AsSpan(index + 1)];
    }
}
