/*
 * Checks the geometry of the generated sphere meshes: each triangle is wound to face away from the
 * origin, each vertex lies at distance 1, and the vertex counts are as expected. The mesh
 * factories are passed as functions, so a mesh is built only when its case runs.
 */
using System.Numerics;
using Squishbox.Desktop.Bench;
using Squishbox.Engine.Meshes;

namespace Squishbox.Desktop.Tests;

public class SphereMeshesTests
{
    public static TheoryData<string, Func<Mesh>> Spheres => new()
    {
        { "icosphere", () => SphereMeshes.Icosphere(3) },
        { "uv", () => SphereMeshes.UvSphere(20_000) },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void Triangles_face_outwards_on_the_unit_sphere(string name, Func<Mesh> make)
    {
        var mesh = make();
        var positions = mesh.Positions;
        var tris = mesh.Triangles;
        for (var t = 0; t < tris.Length; t += 3)
        {
            var a = positions[tris[t]];
            // The cross product follows the winding order, and on a sphere about the origin the
            // triangle's centre points outwards, so a positive dot product means it faces out.
            var normal = Vector3.Cross(positions[tris[t + 1]] - a, positions[tris[t + 2]] - a);
            var center = (a + positions[tris[t + 1]] + positions[tris[t + 2]]) / 3f;
            // The normal's length is twice the area, so triangles below about 5e-7 in area are
            // passed over: their direction is only rounding noise.
            Assert.True(normal.LengthSquared() < 1e-12f || Vector3.Dot(normal, center) > 0f, $"{name}: triangle {t / 3} faces inwards");
        }

        foreach (var p in positions)
            Assert.Equal(1f, p.Length(), 4);
    }

    [Fact]
    public void The_icosphere_is_welded_and_the_uv_sphere_has_the_requested_size()
    {
        var ico = SphereMeshes.Icosphere(3);
        // Three subdivisions give 10·4³ + 2 = 642 vertices on a closed icosphere. Vertices
        // duplicated along shared edges would raise the count, and the next check finds any that
        // share a position.
        Assert.Equal(10 * 64 + 2, ico.VertexCount);
        Assert.Equal(ico.VertexCount, ico.Positions.ToArray().Select(p => (MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4))).Distinct().Count());

        Assert.InRange(SphereMeshes.UvSphere(20_000).VertexCount, 19_000, 21_000);
    }
}
