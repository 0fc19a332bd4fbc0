using System.Numerics;
using Squishbox.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Squishbox.Engine.Raylib;

/// <summary>
/// The window's mouse, converted to the game's screen convention (y up from the bottom). Presses
/// and releases are the window's button events of the frame, so a click within one frame is seen.
/// </summary>
public sealed class RaylibMouseSource(RaylibMouseButtons buttons) : IMouseSource
{
    public Vector2 Position
    {
        get
        {
            var p = RL.GetMousePosition();
            return new Vector2(p.X, RL.GetScreenHeight() - p.Y);
        }
    }

    public float Scroll => RL.GetMouseWheelMove();

    public bool IsButtonDown(MouseButton button) => buttons.WasPressed((int)ToRaylib(button));

    public bool IsButtonHeld(MouseButton button) => RL.IsMouseButtonDown(ToRaylib(button));

    public bool IsButtonUp(MouseButton button) => buttons.WasReleased((int)ToRaylib(button));

    private static Raylib_cs.MouseButton ToRaylib(MouseButton button) => button switch
    {
        MouseButton.Right => Raylib_cs.MouseButton.Right,
        MouseButton.Middle => Raylib_cs.MouseButton.Middle,
        _ => Raylib_cs.MouseButton.Left,
    };
}
