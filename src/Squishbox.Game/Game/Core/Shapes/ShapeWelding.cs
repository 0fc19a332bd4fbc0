using System.Numerics;
using Squishbox.Engine.Meshes;

namespace Game.Core.Shapes;

/// <summary>
/// Merges the vertices of a generated grid that land on one position into a single vertex, so
/// the surface is one piece: nothing can open along a seam and normals stay smooth across it.
/// </summary>
internal static class ShapeWelding
{
    // Relative to the mesh's size; grid copies differ by rounding only, neighbours by far more.
    private const float TOLERANCE = 1e-5f;

    /// <summary>The welded mesh; a merged vertex keeps the texture coordinate of its first copy.</summary>
    public static Mesh Weld(string name, Vector3[] positions, Vector2[] uvs, int[] triangles)
    {
        var representatives = PositionWelding.FindRepresentatives(positions, TOLERANCE * Size(positions));
        var remap = new int[positions.Length];
        var count = 0;
        for (var i = 0; i < positions.Length; i++)
        {
            // A representative is the lowest index of its group, so it was numbered already.
            remap[i] = representatives[i] == i ? count++ : remap[representatives[i]];
        }

        var weldedPositions = new Vector3[count];
        var weldedUvs = new Vector2[count];
        for (var i = 0; i < positions.Length; i++)
        {
            if (representatives[i] != i)
                continue;
            weldedPositions[remap[i]] = positions[i];
            weldedUvs[remap[i]] = uvs[i];
        }

        var weldedTriangles = new int[triangles.Length];
        for (var i = 0; i < triangles.Length; i++)
            weldedTriangles[i] = remap[triangles[i]];
        return new Mesh(weldedPositions, weldedTriangles, weldedUvs) { Name = name };
    }

    private static float Size(ReadOnlySpan<Vector3> positions)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var size = (max - min).Length();
        return size > 0f ? size : 1f;
    }
}
