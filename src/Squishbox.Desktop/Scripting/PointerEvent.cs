using System.Numerics;
using Squishbox.Engine.Input;

namespace Squishbox.Desktop.Scripting;

/// <summary>
/// One scripted pointer event: <see cref="Time"/> seconds of game time after the start, or after
/// the moment <see cref="After"/> when it is set, finger <see cref="Finger"/> is at
/// <see cref="Position"/> (pixels, origin bottom left).
/// </summary>
public readonly record struct PointerEvent(double Time, int Finger, Vector2 Position, TouchPhase Phase, string? After = null);
