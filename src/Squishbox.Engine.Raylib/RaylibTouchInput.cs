using System.Numerics;
using Squishbox.Engine.Input;
using Squishbox.Engine.Runtime;
using RL = Raylib_cs.Raylib;

namespace Squishbox.Engine.Raylib;

/// <summary>
/// The window's touches: the platform's touch points where it reports any, otherwise the mouse
/// buttons as fingers 0 and 1. Poll it first in the frame; read <see cref="Touches"/>.
/// </summary>
public sealed class RaylibTouchInput : IInputPoller
{
    private readonly TouchPointTracker _platform = new();
    private readonly MouseTouchSource _mouseFingers;

    public RaylibTouchInput(IMouseSource mouse)
    {
        _mouseFingers = new MouseTouchSource(mouse);
        Touches = new PreferredTouchSource(_platform, _mouseFingers);
    }

    public ITouchSource Touches { get; }

    /// <summary>Ends held mouse fingers as canceled, e.g. when the window loses focus.</summary>
    public void CancelMouseFingers() => _mouseFingers.CancelAll();

    public void PollInput()
    {
        var height = RL.GetScreenHeight();
        _platform.BeginFrame();
        var count = RL.GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            var p = RL.GetTouchPosition(i);
            _platform.AddPoint(RL.GetTouchPointId(i), new Vector2(p.X, height - p.Y));
        }

        _platform.EndFrame();
        _mouseFingers.PollInput();
    }
}
