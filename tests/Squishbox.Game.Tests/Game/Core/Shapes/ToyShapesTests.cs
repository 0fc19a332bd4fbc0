using System.Numerics;
using Game.Core.Shapes;
using Squishbox.Engine.Meshes;

namespace Squishbox.Game.Tests.Game.Core.Shapes;

public sealed class ToyShapesTests
{
    public static TheoryData<ToyShape> Shapes => new(ToyShapes.All);

    [Fact]
    public void There_are_at_least_eight_shapes_with_distinct_names()
    {
        Assert.True(ToyShapes.All.Count >= 8);
        Assert.Equal(ToyShapes.All.Count, ToyShapes.All.Select(s => ToyShapes.Create(s, 4).Name).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_is_a_closed_outward_surface_within_the_vertex_range(ToyShape shape)
    {
        var mesh = ToyShapes.Create(shape);
        Assert.InRange(mesh.VertexCount, 1_000, 20_000);

        // Welded by position, every edge must be used once in each direction: closed and consistently wound.
        var weld = PositionWelding.FindRepresentatives(mesh.Positions, 1e-5f * Size(mesh));
        var directed = new Dictionary<(int, int), int>();
        var t = mesh.Triangles;
        var p = mesh.Positions;
        var volume = 0.0;
        var smallestArea = double.MaxValue;
        for (var i = 0; i < t.Length; i += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                var key = (weld[t[i + e]], weld[t[i + (e + 1) % 3]]);
                Assert.NotEqual(key.Item1, key.Item2);
                directed[key] = directed.GetValueOrDefault(key) + 1;
            }

            Vector3 a = p[t[i]], b = p[t[i + 1]], c = p[t[i + 2]];
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            smallestArea = Math.Min(smallestArea, Vector3.Cross(b - a, c - a).Length() / 2.0);
        }

        Assert.All(directed, pair =>
        {
            Assert.Equal(1, pair.Value);
            Assert.True(directed.ContainsKey((pair.Key.Item2, pair.Key.Item1)), $"edge {pair.Key} has no twin");
        });
        Assert.True(volume > 0.5, $"volume {volume}: the surface is inside out or collapsed");
        Assert.True(smallestArea > 1e-7, $"a triangle has area {smallestArea}");

        // Euler characteristic of the welded surface: 2 for a sphere, 0 for the ring.
        var vertices = weld.Distinct().Count();
        var euler = vertices - directed.Count / 2 + t.Length / 3;
        Assert.Equal(shape == ToyShape.Donut ? 0 : 2, euler);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_has_texture_coordinates_in_the_unit_square_and_fits_a_toy_box(ToyShape shape)
    {
        var mesh = ToyShapes.Create(shape, 8);
        Assert.All(mesh.Uvs.ToArray(), uv => Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f));
        Assert.Contains(mesh.Uvs.ToArray(), uv => uv.X > 0.9f);
        Assert.InRange(Size(mesh), 1.5f, 3.5f);
    }

    private static float Size(Mesh mesh)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (max - min).Length();
    }
}
