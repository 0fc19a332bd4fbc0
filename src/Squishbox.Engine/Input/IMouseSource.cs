using System.Numerics;

namespace Squishbox.Engine.Input;

/// <summary>
/// The mouse in the current frame: position in screen pixels (origin bottom left, y up), the
/// buttons pressed this frame, held, and released this frame, and the wheel's movement.
/// </summary>
public interface IMouseSource
{
    Vector2 Position { get; }

    /// <summary>True in the one frame in which <paramref name="button"/> went down.</summary>
    bool IsButtonDown(MouseButton button);

    /// <summary>True in every frame in which <paramref name="button"/> is down.</summary>
    bool IsButtonHeld(MouseButton button);

    /// <summary>True in the one frame in which <paramref name="button"/> came up.</summary>
    bool IsButtonUp(MouseButton button);

    /// <summary>Wheel movement this frame; positive away from the user.</summary>
    float Scroll { get; }
}
