/*
 * Fans each pointer event out from the provider's single handler to a list of listeners. The
 * constructor hooks three private handlers into the provider, and each passes its event to Raise
 * with the list of its kind. Listeners therefore run synchronously inside the provider's own call,
 * before it reports its next event.
 */
using Services.Input.Data;
using Squishbox.Engine.Events;

namespace Services.Input;

public sealed class InputService : IInputService
{
    // A listener may add or remove listeners while being called; a frame's events allocate nothing.
    private readonly ListenerList<Action<InputPointer>> _onPointerDown = new();
    private readonly ListenerList<Action<InputPointer>> _onPointerMove = new();
    private readonly ListenerList<Action<InputPointer>> _onPointerUp = new();

    public InputService(IInputEventsProvider eventsProvider)
    {
        // This takes the provider's only handler slots, so a second service on the same provider
        // would cut this one off.
        eventsProvider.SetPointerDownEventHandler(HandlePointerDownEvent);
        eventsProvider.SetPointerMoveEventHandler(HandlePointerMoveEvent);
        eventsProvider.SetPointerUpEventHandler(HandlePointerUpEvent);
    }

    public void AddPointerDownListener(Action<InputPointer> listener) => _onPointerDown.Add(listener);

    public void RemovePointerDownListener(Action<InputPointer> listener) => _onPointerDown.Remove(listener);

    public void AddPointerMoveListener(Action<InputPointer> listener) => _onPointerMove.Add(listener);

    public void RemovePointerMoveListener(Action<InputPointer> listener) => _onPointerMove.Remove(listener);

    public void AddPointerUpListener(Action<InputPointer> listener) => _onPointerUp.Add(listener);

    public void RemovePointerUpListener(Action<InputPointer> listener) => _onPointerUp.Remove(listener);

    private void HandlePointerDownEvent(InputPointer pointer) => Raise(_onPointerDown, pointer);

    private void HandlePointerMoveEvent(InputPointer pointer) => Raise(_onPointerMove, pointer);

    private void HandlePointerUpEvent(InputPointer pointer) => Raise(_onPointerUp, pointer);

    /// <summary>
    /// An exception thrown by a listener ends the loop and reaches the provider, so the remaining
    /// listeners miss that event.
    /// </summary>
    private static void Raise(ListenerList<Action<InputPointer>> listeners, InputPointer pointer)
    {
        foreach (var listener in listeners.Items)
            listener(pointer);
    }
}
