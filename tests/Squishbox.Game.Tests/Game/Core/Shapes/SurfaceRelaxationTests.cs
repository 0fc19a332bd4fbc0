/*
 * Checks that relaxing a mesh evens out its creases without leaving the surface or shrinking the
 * shape, and that projection onto a distance field lands on the surface. The relaxation test
 * builds a cigar-shaped grid, relaxes it, and compares the angles between neighbouring triangles
 * before and after. Creases gathers those angles and Percentile picks one out of the sorted list.
 */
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
    public void Relaxing_keeps_the_triangles_the_ends_and_every_vertex_on_the_surface_and_softens_the_sharpest_creases()
    {
        var grid = Grid();
        var relaxed = SurfaceRelaxation.Relax(grid, p => Sdf.Project(p, Cigar));

        Assert.Equal(grid.Triangles.ToArray(), relaxed.Triangles.ToArray());
        Assert.All(relaxed.Positions.ToArray(), p => Assert.InRange(Cigar(p), -1e-3f, 1e-3f));
        // The percentile ignores roughly the sharpest hundredth of the edges; the separate 90°
        // limit below covers those in the relaxed mesh.
        var before = Percentile(Creases(grid), 0.99);
        var after = Percentile(Creases(relaxed), 0.99);
        Assert.True(after < 0.8f * before, $"99th-percentile crease {before:0.0}° before, {after:0.0}° after");
        Assert.DoesNotContain(Creases(relaxed), angle => angle > 90f);
        // Sliding towards the neighbours' middle, not along the surface, wears the ends down.
        var length = relaxed.Positions.ToArray().Max(p => p.X) - relaxed.Positions.ToArray().Min(p => p.X);
        // The solid reaches from x = -1 to x = 1, so at most about 0.02 of its length of 2 may be
        // lost.
        Assert.True(length > 1.98f, $"the ends wore down to a length of {length}");
    }

    [Theory]
    [InlineData(0f, 0.6f, 0f, 0f, 0.5f, 0f)]
    [InlineData(0.4f, 0f, 0f, 0.5f, 0f, 0f)]
    [InlineData(0f, 0f, -0.45f, 0f, 0f, -0.5f)]
    public void Projection_lands_on_the_nearest_surface_from_either_side(float x, float y, float z, float ex, float ey, float ez)
    {
        // The first case starts 0.1 outside the sphere and must move inwards; the other two start
        // inside and must move outwards.
        var landed = Sdf.Project(new Vector3(x, y, z), p => Sdf.Sphere(p, Vector3.Zero, 0.5f));
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), landed) < 1e-3f, $"landed at {landed}");
    }

    /// <summary>
    /// Returns one angle in degrees for each edge shared by two triangles: 0 where they are
    /// coplanar, 90 where they meet at a right angle. An edge without a partner adds nothing.
    /// </summary>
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
                // Consistently wound neighbours run along their shared edge in opposite
                // directions, so the second triangle looks for the reversed key left by the first.
                // Removing it pairs each edge once.
                if (firstOfEdge.Remove((b, a), out var other))
                    angles.Add(MathF.Acos(Math.Clamp(Vector3.Dot(normals[i], normals[other]), -1f, 1f)) * 180f / MathF.PI);
                else
                    firstOfEdge[(a, b)] = i;
            }
        }

        return angles;
    }

    /// <summary>
    /// Takes the nearest rank without interpolating: for 150 values and a share of 0.99, 148.5
    /// rounds up to 149, which is index 148. An empty list gives index -1 and throws.
    /// </summary>
    private static float Percentile(List<float> values, double share) => values.Order().ElementAt((int)Math.Ceiling(share * values.Count) - 1);
}
