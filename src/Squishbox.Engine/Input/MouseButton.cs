namespace Squishbox.Engine.Input;

/// <summary>The mouse buttons the game reads.</summary>
public enum MouseButton
{
    Left,
    Right,
    Middle,
}
