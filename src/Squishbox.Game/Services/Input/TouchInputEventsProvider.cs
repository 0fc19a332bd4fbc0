/*
 * Polls the touch source on every Tick and turns each touch into one pointer event by its phase.
 * The inherited Handle methods pass it on, keyed by finger id.
 */
using System.Numerics;
using Squishbox.Engine.DI;
using Squishbox.Engine.Input;

namespace Services.Input;

/// <summary>Reports the platform's touches once per frame: began is down, moved or stationary is move, ended or canceled is up.</summary>
public sealed class TouchInputEventsProvider : BaseInputEventsProvider, ITickable
{
    private readonly ITouchSource _touches;

    public TouchInputEventsProvider(ITouchSource touches) => _touches = touches;

    public void Tick()
    {
        var count = _touches.TouchCount;
        for (var i = 0; i < count; i++)
        {
            var touch = _touches.GetTouch(i);
            var position = new Vector3(touch.Position, 0f);
            switch (touch.Phase)
            {
                // A new touch sends only a down in this frame, whereas MouseInputEventsProvider
                // adds a zero move to it.
                case TouchPhase.Began:
                    HandlePointerDown(position, touch.FingerId);
                    break;
                // Resting fingers report too, so a held touch yields a move on each tick.
                case TouchPhase.Moved or TouchPhase.Stationary:
                    HandlePointerMove(position, new Vector3(touch.Delta, 0f), touch.FingerId);
                    break;
                case TouchPhase.Ended or TouchPhase.Canceled:
                    HandlePointerUp(position, touch.FingerId);
                    break;
            }
        }
    }
}
