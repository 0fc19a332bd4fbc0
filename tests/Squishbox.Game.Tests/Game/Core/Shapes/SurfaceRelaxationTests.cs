using System.Numerics;
using Game.Core.Shapes;
using Squishbox.Engine.Meshes;

namespace Squishbox.Game.Tests.Game.Core.Shapes;

public sealed class SurfaceRelaxationTests
{
    // A long, thin solid: rays from the middle meet its ends at a slant, so the direction grid
    // leaves a few long triangles over its tightest curve.
    private static float Cigar(Vector3 p) => Sdf.Ellipsoid(p, Vector3.Zero, new(1f, 0.3f, 0.3f));

    private static Mesh Grid() => CubeSphereBuilder.Build("cigar", 12, ImplicitSurface.Outermost(p => Cigar(p) <= 0f, 1.2f));

    [Fact]
    public void Relaxing_keeps_the_triangles_and_every_vertex_on_the_surface_and_softens_the_sharpest_creases()
    {
        var grid = Grid();
        var relaxed = SurfaceRelaxation.Relax(grid, p => Sdf.Project(p, Cigar));

        Assert.Equal(grid.Triangles.ToArray(), relaxed.Triangles.ToArray());
        Assert.All(relaxed.Positions.ToArray(), p => Assert.InRange(Cigar(p), -1e-3f, 1e-3f));
        var before = Percentile(Creases(grid), 0.99);
        var after = Percentile(Creases(relaxed), 0.99);
        Assert.True(after < 0.8f * before, $"99th-percentile crease {before:0.0}° before, {after:0.0}° after");
        Assert.DoesNotContain(Creases(relaxed), angle => angle > 90f);
    }

    [Fact]
    public void Projection_lands_on_the_nearest_surface_from_either_side()
    {
        Assert.Equal(new Vector3(0f, 0.5f, 0f), Sdf.Project(new Vector3(0f, 0.9f, 0f), p => Sdf.Sphere(p, Vector3.Zero, 0.5f)), new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(0.5f, 0f, 0f), Sdf.Project(new Vector3(0.1f, 0f, 0f), p => Sdf.Sphere(p, Vector3.Zero, 0.5f)), new Vector3Comparer(1e-4f));
    }

    private static List<float> Creases(Mesh mesh)
    {
        var p = mesh.Positions;
        var t = mesh.Triangles;
        var normals = new Vector3[t.Length / 3];
        for (var i = 0; i < normals.Length; i++)
            normals[i] = Vector3.Normalize(Vector3.Cross(p[t[3 * i + 1]] - p[t[3 * i]], p[t[3 * i + 2]] - p[t[3 * i]]));
        var firstOfEdge = new Dictionary<(int, int), int>();
        var angles = new List<float>();
        for (var i = 0; i < normals.Length; i++)
        {
            for (var e = 0; e < 3; e++)
            {
                var a = t[3 * i + e];
                var b = t[3 * i + (e + 1) % 3];
                if (firstOfEdge.Remove((b, a), out var other))
                    angles.Add(MathF.Acos(Math.Clamp(Vector3.Dot(normals[i], normals[other]), -1f, 1f)) * 180f / MathF.PI);
                else
                    firstOfEdge[(a, b)] = i;
            }
        }

        return angles;
    }

    private static float Percentile(List<float> values, double share) => values.Order().ElementAt((int)Math.Ceiling(share * values.Count) - 1);

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
