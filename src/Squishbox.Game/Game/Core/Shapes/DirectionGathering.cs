using System.Numerics;

namespace Game.Core.Shapes;

/// <summary>
/// Bends the mesher's even grid of directions towards an axis, so that more of a shape's vertices
/// land on a part that sticks out there (an ear), whose tight curves would otherwise be spanned by
/// a few long triangles. Inside a cap around the axis a direction's angle θ from it becomes
/// θ·(s + (1 − s)·smoothstep(θ / cap)): spacing near the axis shrinks by s, the cap's rim keeps
/// its place and outside it nothing moves. The angle only grows with θ, so no two directions meet
/// and the grid stays one untangled surface.
/// </summary>
internal static class DirectionGathering
{
    /// <param name="direction">A unit direction.</param>
    /// <param name="axis">The unit direction to gather towards.</param>
    /// <param name="cap">The angle from <paramref name="axis"/>, in radians, beyond which directions stay as they are.</param>
    /// <param name="spacing">How much closer directions lie next to the axis, between 0 and 1.</param>
    public static Vector3 Towards(Vector3 direction, Vector3 axis, float cap, float spacing)
    {
        var along = Vector3.Dot(direction, axis);
        var across = direction - along * axis;
        var sine = across.Length();
        // On the axis itself there is no way to turn, and none is needed.
        if (sine < 1e-6f)
            return direction;
        var angle = MathF.Atan2(sine, along);
        if (angle >= cap)
            return direction;
        var x = angle / cap;
        var gathered = angle * (spacing + (1f - spacing) * x * x * (3f - 2f * x));
        return MathF.Cos(gathered) * axis + MathF.Sin(gathered) * (across / sine);
    }
}
