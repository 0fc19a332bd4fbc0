/*
 * Checks the meshes of the toy shapes for what a soft body and its shading rely on: welded
 * vertices, a closed outward surface in one piece, usable texture coordinates, and unit normals
 * and tangents. Most theories take their cases from the Shapes list, so a shape added to
 * ToyShapes.All is tested without further edits. Components and Size supply the connectivity and
 * scale measures. Separate tests cover the builders' vertex counts and the donut's pose.
 */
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
    public void Each_shape_is_one_welded_closed_outward_surface_within_the_vertex_range(ToyShape shape)
    {
        // No detail is passed here, so the vertex range applies to the default resolution; other
        // tests choose coarser meshes.
        var mesh = ToyShapes.Create(shape);
        Assert.InRange(mesh.VertexCount, 1_000, 20_000);

        // One vertex per position: nothing along a seam can drift apart.
        var weld = PositionWelding.FindRepresentatives(mesh.Positions, 1e-5f * Size(mesh));
        // A vertex that represents itself has no earlier twin within the tolerance, which scales
        // with the mesh's size.
        Assert.All(Enumerable.Range(0, mesh.VertexCount), v => Assert.Equal(v, weld[v]));

        // Every edge is used once in each direction, so it has exactly two triangles: closed and consistently wound.
        var directed = new Dictionary<(int, int), int>();
        var t = mesh.Triangles;
        var p = mesh.Positions;
        var volume = 0.0;
        var smallestArea = double.MaxValue;
        for (var i = 0; i < t.Length; i += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                var key = (t[i + e], t[i + (e + 1) % 3]);
                // An edge from a vertex to itself would mean a collapsed triangle.
                Assert.NotEqual(key.Item1, key.Item2);
                directed[key] = directed.GetValueOrDefault(key) + 1;
            }

            Vector3 a = p[t[i]], b = p[t[i + 1]], c = p[t[i + 2]];
            // Each triangle and the origin span a tetrahedron with a signed volume. The signs
            // cancel outside a closed surface, leaving a positive total when the triangles face
            // outwards and a negative one when they face inwards.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            smallestArea = Math.Min(smallestArea, Vector3.Cross(b - a, c - a).Length() / 2.0);
        }

        Assert.All(directed, pair =>
        {
            Assert.Equal(1, pair.Value);
            Assert.True(directed.ContainsKey((pair.Key.Item2, pair.Key.Item1)), $"edge {pair.Key} has one triangle");
        });
        Assert.True(volume > 0.5, $"volume {volume}: the surface is inside out or collapsed");
        Assert.True(smallestArea > 1e-7, $"a triangle has area {smallestArea}");

        // One piece, with the Euler characteristic of a sphere (2) or of the ring (0).
        Assert.Equal(1, Components(mesh.VertexCount, directed.Keys));
        // Vertices minus edges plus faces. Each edge is stored once per direction, hence the
        // halving: a tetrahedron gives 4 - 12 / 2 + 4 = 2.
        var euler = mesh.VertexCount - directed.Count / 2 + t.Length / 3;
        Assert.Equal(shape is ToyShape.Donut or ToyShape.Ring ? 0 : 2, euler);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_has_texture_coordinates_in_the_unit_square_and_fits_a_toy_box(ToyShape shape)
    {
        var mesh = ToyShapes.Create(shape, 8);
        Assert.All(mesh.Uvs.ToArray(), uv => Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f));
        // Staying in the unit square is not enough: coordinates all squeezed to the left would
        // pass the check above.
        Assert.Contains(mesh.Uvs.ToArray(), uv => uv.X > 0.9f);
        // Size is the box diagonal, so a ball of radius 1 measures at most 2√3, about 3.46, just
        // under the limit.
        Assert.InRange(Size(mesh), 1.5f, 3.5f);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Normals_and_tangents_are_unit_and_tangents_lie_in_the_surface(ToyShape shape)
    {
        // Where a welded vertex's texture coordinates jump, its tangent only has to be usable.
        var mesh = ToyShapes.Create(shape, 12);
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();

        for (var v = 0; v < mesh.VertexCount; v++)
        {
            var n = mesh.Normals[v];
            var tangent = mesh.Tangents[v];
            var direction = new Vector3(tangent.X, tangent.Y, tangent.Z);
            Assert.Equal(1f, n.Length(), 1e-4f);
            Assert.Equal(1f, direction.Length(), 1e-4f);
            Assert.True(MathF.Abs(Vector3.Dot(n, direction)) < 1e-4f, $"tangent {v} leaves the surface");
            // The sign must be exactly 1 or -1, since it only selects the side of the third axis.
            Assert.True(MathF.Abs(tangent.W) == 1f, $"handedness {tangent.W}");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(32)]
    public void The_builders_state_their_welded_vertex_counts(int detail)
    {
        Assert.Equal(CubeSphereBuilder.VertexCount(detail), ToyShapes.Ball(detail).VertexCount);
        // The torus gets two different segment counts, such as 24 and 10 for a detail of 7, so a
        // formula that mishandles either one shows up.
        Assert.Equal(TorusBuilder.VertexCount(3 * detail + 3, detail + 3), TorusBuilder.Build("ring", 3 * detail + 3, detail + 3, 1f, 0.3f).VertexCount);
    }

    [Fact]
    public void The_donut_stands_up_with_its_hole_towards_the_viewer()
    {
        var mesh = ToyShapes.Create(ToyShape.Donut, 8);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var extent = max - min;
        Assert.True(extent.Z < 0.5f * extent.X && extent.Z < 0.5f * extent.Y, $"extent {extent}");
        // Nothing of the ring crosses the line of sight through its middle.
        Assert.DoesNotContain(mesh.Positions.ToArray(), p => p.X * p.X + p.Y * p.Y < 0.25f * 0.25f);
    }

    /// <summary>
    /// Counts connected pieces with a union-find over the edges. A vertex that no edge touches
    /// counts as a piece of its own, so stray vertices fail the test too.
    /// </summary>
    private static int Components(int vertexCount, IEnumerable<(int A, int B)> edges)
    {
        var parent = Enumerable.Range(0, vertexCount).ToArray();
        int Find(int v)
        {
            // Each step also points the vertex at its grandparent, which keeps later searches
            // short.
            while (parent[v] != v)
                v = parent[v] = parent[parent[v]];
            return v;
        }

        // Roots are linked, not the vertices themselves; linking a directly would cut it off from
        // its earlier group.
        foreach (var (a, b) in edges)
            parent[Find(a)] = Find(b);
        return Enumerable.Range(0, vertexCount).Select(Find).Distinct().Count();
    }

    /// <summary>
    /// Length of the bounding box's diagonal. A mesh without vertices gives infinity, not zero.
    /// </summary>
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
