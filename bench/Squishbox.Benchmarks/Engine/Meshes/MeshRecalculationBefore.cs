/*
 * Computes vertex normals and tangents for an indexed triangle mesh, on one thread and into arrays
 * allocated once. Both passes add up each triangle's contribution at its three corners, then
 * normalize per vertex. RecalculateNormals must run first, because RecalculateTangents reads the
 * normals it leaves behind.
 */
using System.Numerics;

namespace Squishbox.Benchmarks.Engine.Meshes;

/// <summary>The normal and tangent passes as they were before they were tuned, kept as a yardstick.</summary>
public sealed class MeshRecalculationBefore(Vector3[] positions, int[] triangles, Vector2[] uvs)
{
    private readonly Vector3[] _normals = new Vector3[positions.Length];
    private readonly Vector4[] _tangents = new Vector4[positions.Length];
    private readonly Vector3[] _tangentScratch = new Vector3[positions.Length];
    private readonly Vector3[] _bitangentScratch = new Vector3[positions.Length];

    public void RecalculateNormals()
    {
        Array.Clear(_normals);
        var tris = triangles;
        for (var t = 0; t < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            // The cross product is left unnormalized: its length is twice the triangle's area, so
            // larger triangles weigh more in the vertex normal.
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            _normals[a] += n;
            _normals[b] += n;
            _normals[c] += n;
        }

        for (var i = 0; i < _normals.Length; i++)
        {
            var n = _normals[i];
            var length = n.Length();
            // A vertex with no triangles, or whose contributions cancel, gets straight up instead
            // of a division by zero.
            _normals[i] = length > 1e-12f ? n / length : Vector3.UnitY;
        }
    }

    public void RecalculateTangents()
    {
        var tan = _tangentScratch;
        var bitan = _bitangentScratch;
        Array.Clear(tan);
        Array.Clear(bitan);
        var tris = triangles;
        for (var t = 0; t < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            var e1 = positions[b] - positions[a];
            var e2 = positions[c] - positions[a];
            var d1 = uvs[b] - uvs[a];
            var d2 = uvs[c] - uvs[a];
            var det = d1.X * d2.Y - d2.X * d1.Y;
            // Triangles with no area in UV space define no tangent direction, and 1 / det would
            // blow up.
            if (MathF.Abs(det) < 1e-12f)
                continue;
            var r = 1f / det;
            var sdir = (e1 * d2.Y - e2 * d1.Y) * r;
            var tdir = (e2 * d1.X - e1 * d2.X) * r;
            tan[a] += sdir; tan[b] += sdir; tan[c] += sdir;
            bitan[a] += tdir; bitan[b] += tdir; bitan[c] += tdir;
        }

        for (var i = 0; i < positions.Length; i++)
        {
            var n = _normals[i];
            // Removes the part along the normal, so the tangent lies in the surface plane.
            var t = tan[i] - n * Vector3.Dot(n, tan[i]);
            if (t.LengthSquared() < 1e-12f)
                t = Perpendicular(n);
            t = Vector3.Normalize(t);
            // W holds the handedness: -1 where the UVs are mirrored, so the bitangent can be
            // rebuilt as cross(n, t) * w.
            var w = Vector3.Dot(Vector3.Cross(n, t), bitan[i]) < 0f ? -1f : 1f;
            _tangents[i] = new Vector4(t, w);
        }
    }

    private static Vector3 Perpendicular(Vector3 n)
    {
        // Crossing with a nearly parallel axis would give almost zero: for n = (1, 0, 0) the Y
        // axis is used, giving (0, 0, 1).
        var axis = MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        return Vector3.Cross(n, axis);
    }
}
