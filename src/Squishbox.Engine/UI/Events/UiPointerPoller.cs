using Squishbox.Engine.Input;
using Squishbox.Engine.Runtime;

namespace Squishbox.Engine.UI.Events;

/// <summary>
/// Feeds the frame's touches to the UI in the input poll, so UI controls see a pointer before
/// the game's own input does. Register it after the touch source's own poller.
/// </summary>
public sealed class UiPointerPoller : IInputPoller
{
    private readonly ITouchSource _touches;
    private readonly IUiInput _ui;

    public UiPointerPoller(ITouchSource touches, IUiInput ui)
    {
        _touches = touches;
        _ui = ui;
    }

    public void PollInput()
    {
        for (var i = 0; i < _touches.TouchCount; i++)
        {
            var touch = _touches.GetTouch(i);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    _ui.PointerDown(touch.FingerId, touch.Position);
                    break;
                case TouchPhase.Moved:
                    _ui.PointerMove(touch.FingerId, touch.Position);
                    break;
                case TouchPhase.Ended:
                    _ui.PointerUp(touch.FingerId, touch.Position);
                    break;
                case TouchPhase.Canceled:
                    _ui.PointerCancel(touch.FingerId);
                    break;
            }
        }
    }
}
