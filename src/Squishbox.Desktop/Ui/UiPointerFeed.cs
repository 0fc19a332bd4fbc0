/*
 * Turns each touch of the current frame into one call on the UI, chosen by its phase and carrying
 * the finger's id so that several fingers stay apart. It keeps no state, so it must be polled once
 * per frame after the touch source, or events would be repeated or late.
 */
using Squishbox.Engine.Input;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.UI;

namespace Squishbox.Desktop.Ui;

/// <summary>Hands the frame's touches to the UI's event system, in the input poll after the touch source refreshed.</summary>
public sealed class UiPointerFeed(ITouchSource touches, IUiInput ui) : IInputPoller
{
    public void PollInput()
    {
        for (var i = 0; i < touches.TouchCount; i++)
        {
            var touch = touches.GetTouch(i);
            // A phase without a case here sends nothing to the UI.
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    ui.PointerDown(touch.FingerId, touch.Position);
                    break;
                case TouchPhase.Moved:
                    ui.PointerMove(touch.FingerId, touch.Position);
                    break;
                case TouchPhase.Ended:
                    ui.PointerUp(touch.FingerId, touch.Position);
                    break;
                case TouchPhase.Canceled:
                    ui.PointerCancel(touch.FingerId);
                    break;
            }
        }
    }
}
