/*
 * Lets many listeners follow pointer downs, moves and ups; each kind is registered separately, so
 * remove a listener from every kind it joined.
 */
using Services.Input.Data;

namespace Services.Input;

public interface IInputService
{
    void AddPointerDownListener(Action<InputPointer> listener);

    void RemovePointerDownListener(Action<InputPointer> listener);

    void AddPointerMoveListener(Action<InputPointer> listener);

    void RemovePointerMoveListener(Action<InputPointer> listener);

    void AddPointerUpListener(Action<InputPointer> listener);

    void RemovePointerUpListener(Action<InputPointer> listener);
}
