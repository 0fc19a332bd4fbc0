/*
 * Source of pointer events that takes one handler per kind, not many listeners.
 */
using Services.Input.Data;

namespace Services.Input;

public interface IInputEventsProvider
{
    void SetPointerDownEventHandler(Action<InputPointer> handler);

    void SetPointerMoveEventHandler(Action<InputPointer> handler);

    void SetPointerUpEventHandler(Action<InputPointer> handler);
}
