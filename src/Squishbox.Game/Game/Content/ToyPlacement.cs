using System.Numerics;
using Squishbox.Engine.Meshes;

namespace Game.Content;

/// <summary>
/// Where a toy stands in the level. Level input measures drags on the plane z = 2 (the toy faces
/// +z), and a pinned group jumps onto that plane as soon as a finger lands; so the toy is moved
/// forward until the part of its face a finger usually touches (the front within a fingertip's
/// reach, <see cref="TOUCH_REACH"/>, of its frontmost point) lies, on average, on the plane. A touch then starts where
/// the finger is instead of snapping the surface out into a horn. A pinched patch slides along
/// the plane keeping its rest tilt, so a patch taken from the toy's side and pushed towards the
/// middle sinks its far rim under the face; a toy whose sides are touched steeply stands a little
/// further back (its stand-off), trading a slight pull-out under a centred touch for that dent.
/// A toy's mesh is made to fit
/// (<see cref="Fit"/>) and its rest silhouette is centred, so that even a portrait screen shows all of it.
/// </summary>
public static class ToyPlacement
{
    public const float DRAG_PLANE_Z = 2f;
    /// <summary>How far around the frontmost point the touched face is averaged, in the toy's units (a toy is about two across).</summary>
    public const float TOUCH_REACH = 0.4f;

    /// <summary>
    /// The largest width of a placed toy, in world units: about four fifths of what the level
    /// camera sees across a 9:16 screen where a toy's middle stands, leaving a margin either side.
    /// </summary>
    public const float MAXIMUM_WIDTH = 2.1f;
    /// <summary>The largest height of a placed toy; a portrait screen has room to spare upwards.</summary>
    public const float MAXIMUM_HEIGHT = 2.4f;

    /// <summary>
    /// The mesh shrunk about its origin to fit <see cref="MAXIMUM_WIDTH"/> by <see cref="MAXIMUM_HEIGHT"/>,
    /// texture coordinates kept; the mesh itself when it fits. The mesh is scaled rather than the
    /// toy's transform, which the level's grow and breathe animations own.
    /// </summary>
    public static Mesh Fit(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var (min, max) = Bounds(mesh.Positions);
        var size = max - min;
        var scale = MathF.Min(MAXIMUM_WIDTH / MathF.Max(size.X, 1e-6f), MAXIMUM_HEIGHT / MathF.Max(size.Y, 1e-6f));
        if (scale >= 1f)
            return mesh;
        var positions = mesh.Positions.ToArray();
        for (var i = 0; i < positions.Length; i++)
            positions[i] *= scale;
        return new Mesh(positions, mesh.Triangles.ToArray(), mesh.Uvs.ToArray()) { Name = mesh.Name };
    }

    /// <summary>
    /// The toy's position: its silhouette's middle straight ahead of the origin, its touched face
    /// <paramref name="standOff"/> behind the drag plane.
    /// </summary>
    public static Vector3 Position(Mesh mesh, float standOff = 0f)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var (min, max) = Bounds(mesh.Positions);
        var middle = (min + max) * 0.5f;
        return new Vector3(-middle.X, -middle.Y, DRAG_PLANE_Z - TouchedDepth(mesh.Positions) - standOff);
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

    private static (Vector3 Min, Vector3 Max) Bounds(ReadOnlySpan<Vector3> positions)
    {
        if (positions.IsEmpty)
            return (Vector3.Zero, Vector3.Zero);
        var min = positions[0];
        var max = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }
}
