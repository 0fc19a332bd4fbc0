using System.Numerics;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Physics;

namespace Squishbox.Engine.Tests.Physics;

// A ray aimed exactly at a shared edge or vertex must find one of the triangles there: a touch
// on a toy's seam must never slip between them.
public sealed class WatertightRaycastTests
{
    // A lumpy closed surface with awkward coordinates, so edge points round differently in each triangle.
    private static Mesh Lump()
    {
        const int RINGS = 9;
        const int SEGMENTS = 14;
        var positions = new List<Vector3> { new(0f, 1.07f, 0f), new(0f, -0.93f, 0f) };
        for (var r = 1; r < RINGS; r++)
        {
            var theta = MathF.PI * r / RINGS;
            for (var s = 0; s < SEGMENTS; s++)
            {
                var phi = 2f * MathF.PI * s / SEGMENTS;
                var radius = 1f + 0.13f * MathF.Sin(3f * phi + r) * MathF.Sin(theta);
                positions.Add(new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)) * radius);
            }
        }

        int At(int r, int s) => 2 + (r - 1) * SEGMENTS + (s % SEGMENTS);
        var triangles = new List<int>();
        for (var s = 0; s < SEGMENTS; s++)
        {
            triangles.AddRange([0, At(1, s + 1), At(1, s)]);
            triangles.AddRange([1, At(RINGS - 1, s), At(RINGS - 1, s + 1)]);
            for (var r = 1; r < RINGS - 1; r++)
            {
                triangles.AddRange([At(r, s), At(r, s + 1), At(r + 1, s + 1)]);
                triangles.AddRange([At(r, s), At(r + 1, s + 1), At(r + 1, s)]);
            }
        }

        return new Mesh([.. positions], [.. triangles]);
    }

    public static TheoryData<string> Targets => new("vertices", "edge points");

    [Theory]
    [MemberData(nameof(Targets))]
    public void Rays_aimed_at_shared_vertices_and_edges_always_hit(string target)
    {
        var mesh = Lump();
        var collider = new MeshCollider { Mesh = mesh };
        Vector3[] eyes = [new(0.3f, 0.2f, 6f), new(-4.1f, 2.3f, 1.7f), new(0.01f, -5f, 0.02f), new(3.3f, 3.3f, -3.3f)];

        var misses = 0;
        var tries = 0;
        foreach (var eye in eyes)
        {
            foreach (var point in target == "vertices" ? Vertices(mesh, eye) : EdgePoints(mesh, eye))
            {
                tries++;
                var direction = Vector3.Normalize(point - eye);
                // The first surface along the ray is the one aimed at, or one in front of it.
                if (!collider.Raycast(new Ray(eye, direction), float.PositiveInfinity, out var hit) || hit.Distance > Vector3.Distance(eye, point) + 1e-4f)
                    misses++;
            }
        }

        Assert.True(tries > 50, $"{tries} tries");
        Assert.Equal(0, misses);
    }

    // Only points where every triangle around faces the eye: a ray aimed at a silhouette may rightly
    // graze past it, since no float ray runs exactly through a given point.
    private static bool Faces(Mesh mesh, int triangle, Vector3 eye)
    {
        var t = mesh.Triangles.ToArray();
        var p = mesh.Positions.ToArray();
        var a = p[t[3 * triangle]];
        var normal = Vector3.Normalize(Vector3.Cross(p[t[3 * triangle + 1]] - a, p[t[3 * triangle + 2]] - a));
        return Vector3.Dot(normal, Vector3.Normalize(eye - a)) > 0.2f;
    }

    private static IEnumerable<Vector3> Vertices(Mesh mesh, Vector3 eye)
    {
        var t = mesh.Triangles.ToArray();
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            var around = Enumerable.Range(0, t.Length / 3).Where(i => t[3 * i] == v || t[3 * i + 1] == v || t[3 * i + 2] == v);
            if (around.All(i => Faces(mesh, i, eye)))
                yield return mesh.Positions[v];
        }
    }

    private static IEnumerable<Vector3> EdgePoints(Mesh mesh, Vector3 eye)
    {
        var t = mesh.Triangles.ToArray();
        var p = mesh.Positions.ToArray();
        for (var i = 0; i < t.Length; i++)
        {
            var a = t[i];
            var b = t[i - i % 3 + (i + 1) % 3];
            // The triangle on the other side of the edge runs it the other way.
            var other = Enumerable.Range(0, t.Length).First(j => t[j] == b && t[j - j % 3 + (j + 1) % 3] == a);
            if (!Faces(mesh, i / 3, eye) || !Faces(mesh, other / 3, eye))
                continue;
            foreach (var f in (float[])[0.5f, 1f / 3f, 0.71f])
                yield return p[a] + (p[b] - p[a]) * f;
        }
    }
}
