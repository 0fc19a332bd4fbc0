using System.Numerics;

namespace Squishbox.Engine.UI.Events;

/// <summary>
/// One pointer event as a control receives it, in screen pixels (origin bottom left, y up):
/// where the pointer is, how far it moved since its previous event, and where it went down.
/// </summary>
public readonly record struct UiPointerEvent(int PointerId, Vector2 Position, Vector2 Delta, Vector2 PressPosition);
