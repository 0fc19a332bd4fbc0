using System.Numerics;
using Squishbox.Engine.Input;

namespace Squishbox.Desktop.Scripting;

/// <summary>One scripted pointer event: at <see cref="Time"/> seconds of game time, finger <see cref="Finger"/> is at <see cref="Position"/> (pixels, origin bottom left).</summary>
public readonly record struct PointerEvent(double Time, int Finger, Vector2 Position, TouchPhase Phase);
