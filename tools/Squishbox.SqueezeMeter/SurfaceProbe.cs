using System.Numerics;

namespace Squishbox.SqueezeMeter;

/// <summary>
/// Shape figures of a deformed surface against its rest shape: the angle between the normals of
/// triangles that share an edge (creases), triangles turned more than 90° from their rest normal
/// (folds), how deep any vertex sits below its rest surface (craters), and how far the surface
/// is from rest at all.
/// </summary>
internal sealed class SurfaceProbe
{
    private readonly int[] _triangles;
    private readonly (int A, int B)[] _edgeTriangles;
    private readonly Vector3[] _restFaceNormals;
    private readonly Vector3[] _restVertexNormals;
    private readonly Vector3[] _rest;
    private readonly Vector3[] _faceNormals;
    private readonly PointGrid _grid;

    public SurfaceProbe(ReadOnlySpan<Vector3> rest, Vector3[] restVertexNormals, int[] triangles)
    {
        _triangles = triangles;
        _rest = rest.ToArray();
        _restVertexNormals = restVertexNormals;
        _faceNormals = new Vector3[triangles.Length / 3];
        _restFaceNormals = new Vector3[triangles.Length / 3];
        FaceNormals(_rest, _restFaceNormals);
        var firstOfEdge = new Dictionary<(int, int), int>();
        var pairs = new List<(int, int)>();
        for (var t = 0; t < triangles.Length / 3; t++)
        {
            for (var e = 0; e < 3; e++)
            {
                var a = triangles[3 * t + e];
                var b = triangles[3 * t + (e + 1) % 3];
                var key = a < b ? (a, b) : (b, a);
                if (firstOfEdge.Remove(key, out var other))
                    pairs.Add((other, t));
                else
                    firstOfEdge[key] = t;
            }
        }

        _edgeTriangles = [.. pairs];
        _grid = new PointGrid(_rest);
    }

    /// <summary>Adds every crease angle of <paramref name="positions"/> to <paramref name="creases"/> and counts folds.</summary>
    public int Measure(ReadOnlySpan<Vector3> positions, AngleHistogram creases)
    {
        FaceNormals(positions, _faceNormals);
        foreach (var (a, b) in _edgeTriangles)
            creases.Add(Angle(_faceNormals[a], _faceNormals[b]));
        var folds = 0;
        for (var t = 0; t < _faceNormals.Length; t++)
        {
            if (Vector3.Dot(_faceNormals[t], _restFaceNormals[t]) < 0f)
                folds++;
        }

        return folds;
    }

    /// <summary>
    /// How far each vertex lies below the rest surface, into <paramref name="depths"/>: inside
    /// along the rest normal of the nearest rest vertex, so a vertex that merely slid along the
    /// surface counts as on it, and one that has barely moved as on its own rest point. Returns
    /// the deepest vertex.
    /// </summary>
    public int Depths(ReadOnlySpan<Vector3> positions, Span<float> depths)
    {
        var deepest = 0;
        for (var i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            if (Vector3.DistanceSquared(p, _rest[i]) < 1e-8f)
            {
                depths[i] = 0f;
                continue;
            }

            var nearest = _grid.Nearest(p);
            depths[i] = Vector3.Dot(_rest[nearest] - p, _restVertexNormals[nearest]);
            if (depths[i] > depths[deepest])
                deepest = i;
        }

        return deepest;
    }

    public float Deviation(ReadOnlySpan<Vector3> positions)
    {
        var largest = 0f;
        for (var i = 0; i < positions.Length; i++)
            largest = MathF.Max(largest, Vector3.DistanceSquared(_rest[i], positions[i]));
        return MathF.Sqrt(largest);
    }

    private void FaceNormals(ReadOnlySpan<Vector3> positions, Vector3[] normals)
    {
        for (var t = 0; t < normals.Length; t++)
        {
            var a = positions[_triangles[3 * t]];
            var n = Vector3.Cross(positions[_triangles[3 * t + 1]] - a, positions[_triangles[3 * t + 2]] - a);
            var length = n.Length();
            normals[t] = length > 0f ? n / length : Vector3.Zero;
        }
    }

    private static float Angle(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * (180f / MathF.PI);
}
