using System.Numerics;
using Squishbox.Engine.Meshes;

namespace Game.Content;

/// <summary>
/// Where a toy stands in the level. Level input measures drags on the plane z = 2 (the toy faces
/// +z), and a pinned group jumps onto that plane as soon as a finger lands; so the toy is moved
/// forward until the part of its face a finger usually touches (the front within a fingertip's
/// reach, <see cref="TOUCH_REACH"/>, of its frontmost point) lies, on average, on the plane. A touch then starts where
/// the finger is instead of snapping the surface out into a horn.
/// </summary>
public static class ToyPlacement
{
    public const float DRAG_PLANE_Z = 2f;
    /// <summary>How far around the frontmost point the touched face is averaged, in the toy's units (a toy is about two across).</summary>
    public const float TOUCH_REACH = 0.4f;

    /// <summary>The toy's position: straight ahead of the origin, its touched face on the drag plane.</summary>
    public static Vector3 Position(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        return new Vector3(0f, 0f, DRAG_PLANE_Z - TouchedDepth(mesh.Positions));
    }

    /// <summary>The mean depth (z) of the front surface around the frontmost point, in the mesh's space.</summary>
    public static float TouchedDepth(ReadOnlySpan<Vector3> positions)
    {
        if (positions.IsEmpty)
            return 0f;
        var front = positions[0];
        foreach (var p in positions)
        {
            if (p.Z > front.Z)
                front = p;
        }

        var frontXy = new Vector2(front.X, front.Y);
        var sum = 0f;
        var count = 0;
        foreach (var p in positions)
        {
            // Only the near side: the back of the toy lies under the same screen point.
            if (p.Z <= 0f || Vector2.Distance(new Vector2(p.X, p.Y), frontXy) > TOUCH_REACH)
                continue;
            sum += p.Z;
            count++;
        }

        return count == 0 ? front.Z : sum / count;
    }
}
