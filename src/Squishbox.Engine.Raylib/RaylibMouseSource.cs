using System.Numerics;
using Squishbox.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Squishbox.Engine.Raylib;

/// <summary>The window's mouse, converted to the game's screen convention (y up from the bottom).</summary>
public sealed class RaylibMouseSource : IMouseSource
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

    public bool IsButtonDown(MouseButton button) => RL.IsMouseButtonPressed(ToRaylib(button));

    public bool IsButtonHeld(MouseButton button) => RL.IsMouseButtonDown(ToRaylib(button));

    public bool IsButtonUp(MouseButton button) => RL.IsMouseButtonReleased(ToRaylib(button));

    private static Raylib_cs.MouseButton ToRaylib(MouseButton button) => button switch
    {
        MouseButton.Right => Raylib_cs.MouseButton.Right,
        MouseButton.Middle => Raylib_cs.MouseButton.Middle,
        _ => Raylib_cs.MouseButton.Left,
    };
}
