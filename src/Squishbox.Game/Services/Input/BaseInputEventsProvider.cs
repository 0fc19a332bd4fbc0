/*
 * Forwards pointer changes from a derived provider to whoever registered for them. A subclass
 * calls the protected Handle methods, which pack the values into an InputPointer and invoke the
 * matching handler synchronously, on the caller's thread. The class keeps no pointer state, so
 * pairing downs with ups is up to the subclass.
 */
using System.Numerics;
using Services.Input.Data;

namespace Services.Input;

/// <summary>Turns a platform's pointer changes into events for one handler per kind; without a handler an event is dropped.</summary>
public abstract class BaseInputEventsProvider : IInputEventsProvider
{
    /// <summary>
    /// One slot per kind: setting a handler replaces the previous one.
    /// </summary>
    private Action<InputPointer>? _pointerDownEventHandler;
    private Action<InputPointer>? _pointerMoveEventHandler;
    private Action<InputPointer>? _pointerUpEventHandler;

    public void SetPointerDownEventHandler(Action<InputPointer> handler) => _pointerDownEventHandler = handler;

    public void SetPointerMoveEventHandler(Action<InputPointer> handler) => _pointerMoveEventHandler = handler;

    public void SetPointerUpEventHandler(Action<InputPointer> handler) => _pointerUpEventHandler = handler;

    protected void HandlePointerDown(Vector3 position, int id) => _pointerDownEventHandler?.Invoke(new InputPointer(position, Vector3.Zero, id));

    protected void HandlePointerMove(Vector3 position, Vector3 delta, int id) => _pointerMoveEventHandler?.Invoke(new InputPointer(position, delta, id));

    protected void HandlePointerUp(Vector3 position, int id) => _pointerUpEventHandler?.Invoke(new InputPointer(position, Vector3.Zero, id));
}
