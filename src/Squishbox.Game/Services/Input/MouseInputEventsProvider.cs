using System.Numerics;
using Squishbox.Engine.DI;
using Squishbox.Engine.Input;

namespace Services.Input;

/// <summary>
/// Reports the primary mouse button as pointer 0: down and a zero move in the frame it is
/// pressed, a move every frame while held, up in the first frame it is not.
/// </summary>
public sealed class MouseInputEventsProvider : BaseInputEventsProvider, ITickable
{
    private const int POINTER_ID = 0;

    private readonly IMouseSource _mouse;
    private bool _isMouseButtonDown;
    private Vector3 _prevPosition;

    public MouseInputEventsProvider(IMouseSource mouse) => _mouse = mouse;

    public void Tick()
    {
        var position = new Vector3(_mouse.Position, 0f);
        if (_mouse.IsButtonHeld(MouseButton.Left))
        {
            if (!_isMouseButtonDown)
            {
                _prevPosition = position;
                _isMouseButtonDown = true;
                HandlePointerDown(position, POINTER_ID);
            }

            HandlePointerMove(position, position - _prevPosition, POINTER_ID);
            _prevPosition = position;
        }
        else if (_isMouseButtonDown)
        {
            HandlePointerUp(position, POINTER_ID);
            _isMouseButtonDown = false;
        }
    }
}
