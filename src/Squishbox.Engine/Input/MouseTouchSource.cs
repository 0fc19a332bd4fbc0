using System.Numerics;
using Squishbox.Engine.Runtime;

namespace Squishbox.Engine.Input;

/// <summary>
/// Touches made from the mouse, so that touch gestures play on a desktop: the left button is
/// finger 0 and the right button finger 1, both at the mouse position. Phases follow the buttons
/// frame by frame. A click that goes down and up between two polls still yields a began touch,
/// and the ended touch in the next frame, so no press is lost; so does an up and down again. Allocates nothing per frame.
/// </summary>
public sealed class MouseTouchSource : ITouchSource, IInputPoller
{
    private static readonly MouseButton[] FINGER_BUTTONS = [MouseButton.Left, MouseButton.Right];

    private readonly IMouseSource _mouse;
    private readonly Touch[] _touches = new Touch[2];
    private readonly bool[] _active = new bool[2];
    private readonly bool[] _endPending = new bool[2];
    private readonly Vector2[] _previous = new Vector2[2];
    private bool _cancelPending;

    public MouseTouchSource(IMouseSource mouse) => _mouse = mouse;

    public int TouchCount { get; private set; }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount)
            throw new ArgumentOutOfRangeException(nameof(index));
        return _touches[index];
    }

    /// <summary>Ends every active finger as canceled at the next poll (the window lost focus).</summary>
    public void CancelAll() => _cancelPending = true;

    public void PollInput()
    {
        TouchCount = 0;
        var position = _mouse.Position;
        var cancel = _cancelPending;
        _cancelPending = false;
        for (var finger = 0; finger < FINGER_BUTTONS.Length; finger++)
        {
            var button = FINGER_BUTTONS[finger];
            if (_active[finger] && cancel)
            {
                _active[finger] = false;
                _endPending[finger] = false;
                Emit(finger, position, TouchPhase.Canceled);
            }
            // A release reported this frame ends the touch even when a new press followed it
            // before the poll; that press begins the next touch in the next frame.
            else if (_active[finger] && (_endPending[finger] || !_mouse.IsButtonHeld(button) || _mouse.IsButtonUp(button)))
            {
                _active[finger] = false;
                _endPending[finger] = false;
                Emit(finger, position, TouchPhase.Ended);
            }
            else if (_active[finger])
            {
                Emit(finger, position, position == _previous[finger] ? TouchPhase.Stationary : TouchPhase.Moved);
            }
            else if (!cancel && (_mouse.IsButtonDown(button) || _mouse.IsButtonHeld(button)))
            {
                _active[finger] = true;
                _endPending[finger] = !_mouse.IsButtonHeld(button);
                _previous[finger] = position;
                Emit(finger, position, TouchPhase.Began);
            }
        }
    }

    private void Emit(int finger, Vector2 position, TouchPhase phase)
    {
        var delta = phase is TouchPhase.Moved or TouchPhase.Stationary ? position - _previous[finger] : Vector2.Zero;
        _previous[finger] = position;
        _touches[TouchCount++] = new Touch(finger, position, delta, phase);
    }
}
