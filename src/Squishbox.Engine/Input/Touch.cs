using System.Numerics;

namespace Squishbox.Engine.Input;

/// <summary>
/// One finger in one frame, in screen pixels with the origin at the bottom left and y up.
/// <see cref="Delta"/> is the movement since the previous frame; it is zero when the touch began.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 Delta, TouchPhase Phase);
