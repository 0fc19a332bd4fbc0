/*
 * Builds unit spheres in two ways, each ending in a Mesh whose normals are recalculated from its
 * triangles. Icosphere splits triangles repeatedly and shares vertices along edges, while UvSphere
 * fills a grid of rows and columns whose last column repeats the first, so that the texture
 * coordinates can run from 0 to 1. Both wind their triangles so that the cross product of the
 * edges points outward.
 */
using System.Numerics;
using Squishbox.Engine.Meshes;

namespace Squishbox.Desktop.Bench;

/// <summary>Generated spheres of radius 1 around the origin, with normals.</summary>
public static class SphereMeshes
{
    /// <summary>
    /// A subdivided icosahedron: every vertex is shared by its triangles (no seams), so the
    /// surface stays closed when vertices move. 10 × 4^n + 2 vertices.
    /// </summary>
    public static Mesh Icosphere(int subdivisions)
    {
        // The golden ratio, which makes the twelve corners below those of a regular icosahedron.
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var positions = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (var i = 0; i < positions.Count; i++)
            positions[i] = Vector3.Normalize(positions[i]);
        var triangles = new List<int>
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        // Each pass turns a triangle into four: 20 triangles and 12 vertices become 80 and 42,
        // then 320 and 162. Zero or less leaves the icosahedron.
        for (var s = 0; s < subdivisions; s++)
        {
            var midpoints = new Dictionary<long, int>();
            var next = new List<int>(triangles.Count * 4);
            for (var i = 0; i < triangles.Count; i += 3)
            {
                int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
                int ab = Midpoint(a, b), bc = Midpoint(b, c), ca = Midpoint(c, a);
                // Three corner triangles and the middle one, all in the parent's winding.
                next.AddRange([a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca]);
            }

            triangles = next;

            int Midpoint(int i, int j)
            {
                // Neighbouring triangles walk their common edge in opposite directions; ordering
                // the indices gives both the same key, so they share one midpoint instead of
                // opening a seam.
                var key = ((long)Math.Min(i, j) << 32) | (uint)Math.Max(i, j);
                if (!midpoints.TryGetValue(key, out var index))
                {
                    index = positions.Count;
                    // Normalising pushes the midpoint from the flat edge out to radius 1.
                    positions.Add(Vector3.Normalize((positions[i] + positions[j]) * 0.5f));
                    midpoints.Add(key, index);
                }

                return index;
            }
        }

        var mesh = new Mesh(positions.ToArray(), triangles.ToArray(), positions.Select(SphericalUv).ToArray()) { Name = "icosphere" };
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>A latitude-longitude sphere of about <paramref name="vertexCount"/> vertices (seams and poles duplicated).</summary>
    public static Mesh UvSphere(int vertexCount)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(vertexCount, 16);
        // About twice as many segments as rings keeps the cells near square. For 5000 this gives
        // 99 segments and 49 rings, so 50 x 100 = 5000 vertices; 1000 gives 990 and 16 gives 18.
        var segments = Math.Max(4, (int)MathF.Round(MathF.Sqrt(vertexCount * 2f)) - 1);
        var rings = Math.Max(2, vertexCount / (segments + 1) - 1);
        var positions = new Vector3[(rings + 1) * (segments + 1)];
        var uvs = new Vector2[positions.Length];
        for (var r = 0; r <= rings; r++)
        {
            // Runs from the pole at +Y down to the one at -Y.
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                var i = r * (segments + 1) + s;
                positions[i] = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(theta));
                uvs[i] = new Vector2((float)s / segments, 1f - (float)r / rings);
            }
        }

        var triangles = new List<int>(rings * segments * 6);
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = r * (segments + 1) + s;
                var b = a + segments + 1;
                // Vertex b lies one ring below a. At the poles one of the two triangles collapses,
                // since the pole's vertices coincide.
                triangles.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }

        var mesh = new Mesh(positions, triangles.ToArray(), uvs) { Name = "uv-sphere" };
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// The clamp keeps Asin from returning NaN when rounding leaves Y just beyond 1. The point (1,
    /// 0, 0) maps to (0.5, 0.5).
    /// </summary>
    private static Vector2 SphericalUv(Vector3 p) =>
        new(0.5f + MathF.Atan2(p.Z, p.X) / (2f * MathF.PI), 0.5f + MathF.Asin(Math.Clamp(p.Y, -1f, 1f)) / MathF.PI);
}
