/*
 * Checks the spring tables that SpringBaker makes from a mesh, and the file format that stores
 * them. The mesh tests bake a table, and two of them pass it through CheckedSprings, which
 * verifies the slots and hands back directed (vertex, neighbour) pairs to compare with the
 * triangles or with groups of coincident vertices. Others pin down the chunk width, the spring
 * multiplier and the round trip through a stream. One test runs a real ElasticBody on a baked
 * table to show that the multiplier keeps a stiff body stable.
 */
using System.Numerics;
using Game.Core;
using Game.Core.Baking;
using Game.Core.Shapes;
using Squishbox.Engine.Meshes;

namespace Squishbox.Game.Tests.Game.Core.Baking;

public sealed class SpringBakerTests
{
    public static TheoryData<ToyShape> Shapes => new(ToyShapes.All);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_baked_table_ties_every_edge_and_describes_the_rest_shape(ToyShape shape)
    {
        var mesh = ToyShapes.Create(shape, 10);
        var table = SpringBaker.Bake(mesh);

        var springs = CheckedSprings(mesh, table);

        var t = mesh.Triangles;
        // Walks the triangle corners and pairs each with the next one in its own triangle,
        // wrapping at the end: corner 4 pairs with 5, and corner 5 gives 5 − 2 + 0 = 3. Both
        // directions are looked up because a vertex is moved by the springs in its own slots, so a
        // one-way tie would pull one end.
        for (var i = 0; i < t.Length; i++)
        {
            var a = t[i];
            var b = t[i - i % 3 + (i + 1) % 3];
            Assert.Contains((a, b), springs);
            Assert.Contains((b, a), springs);
        }

        // The toys are welded, so no spring ties two copies of one point.
        Assert.Equal(0, BakeStatistics.Of(mesh, table).SeamSprings);
        // CheckedSprings returns a set, so equal counts also show that the statistics count
        // directed springs, two for a mutual tie.
        Assert.Equal(springs.Count, BakeStatistics.Of(mesh, table).Springs);
    }

    /// <summary>
    /// In a soup no two triangles share an index, so without ties between coincident vertices the
    /// surface would come apart at its edges when it deforms.
    /// </summary>
    [Fact]
    public void An_unwelded_mesh_gets_every_pair_of_coincident_vertices_tied_both_ways()
    {
        // A triangle soup, as meshes loaded from files arrive: every corner is its own vertex.
        var mesh = Soup(ToyShapes.Ball(3));
        var table = SpringBaker.Bake(mesh);

        var springs = CheckedSprings(mesh, table);

        var groups = PositionWelding.Groups(PositionWelding.FindRepresentatives(mesh.Positions, 1e-5f)).Values.ToArray();
        Assert.All(groups, g => Assert.True(g.Count >= 3, "a corner of a closed surface has at least three triangles"));
        // Counts ordered pairs, as the table does: a point with three copies adds 3 × 2 = 6 seam
        // springs.
        var seamSprings = 0;
        foreach (var group in groups)
        {
            foreach (var a in group)
            {
                foreach (var b in group.Where(b => b != a))
                {
                    Assert.Contains((a, b), springs);
                    seamSprings++;
                }
            }
        }

        Assert.Equal(seamSprings, BakeStatistics.Of(mesh, table).SeamSprings);
    }

    // Checks the layout and the rest shape of every set slot and returns the springs as (vertex, neighbour).
    private static HashSet<(int, int)> CheckedSprings(Mesh mesh, ElasticBodyBakedConnections table)
    {
        var p = mesh.Positions;
        // Slots lie in one flat array, chunkSize of them per vertex, so any other length would
        // shift the slots of later vertices.
        Assert.Equal(mesh.VertexCount * table.chunkSize, table.data.Length);
        var springs = new HashSet<(int, int)>();
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            var slots = table.SlotsOf(v).ToArray();
            // Set slots come first, then the empty ones; no neighbour appears twice.
            var set = slots.TakeWhile(c => c.isSetted == 1).ToArray();
            Assert.All(slots.Skip(set.Length), c => Assert.Equal(0, c.isSetted));
            Assert.Equal(set.Length, set.Select(c => c.index).Distinct().Count());
            foreach (var c in set)
            {
                Assert.InRange(c.index, 0, mesh.VertexCount - 1);
                Assert.NotEqual(v, c.index);
                // Compared without tolerance: the offset has to be the very float difference
                // neighbour minus vertex, and the distance its length. An error here would give
                // the rest shape a force of its own.
                Assert.Equal(p[c.index] - p[v], c.offset);
                Assert.Equal(c.offset.Length(), c.distance);
                Assert.True(c.multiplier > 0f);
                springs.Add((v, c.index));
            }
        }

        return springs;
    }

    /// <summary>
    /// Gives corner i of the welded mesh its own vertex i, so the triangle list becomes 0, 1, 2, …
    /// and position is all that still links neighbouring triangles.
    /// </summary>
    private static Mesh Soup(Mesh welded)
    {
        var t = welded.Triangles;
        var positions = new Vector3[t.Length];
        var triangles = new int[t.Length];
        for (var i = 0; i < t.Length; i++)
        {
            positions[i] = welded.Positions[t[i]];
            triangles[i] = i;
        }

        return new Mesh(positions, triangles);
    }

    /// <summary>
    /// Chunk width follows the largest neighbour count. Vertex 0 has five neighbours and fills its
    /// chunk, while vertex 2 lies in triangles (0, 1, 2) and (0, 2, 3), so it has neighbours 0, 1
    /// and 3 and leaves two slots empty.
    /// </summary>
    [Fact]
    public void The_chunk_is_as_wide_as_the_busiest_vertex()
    {
        // A fan: vertex 0 touches all five others.
        var mesh = new Mesh(
            [Vector3.Zero, new(1f, 0f, 0f), new(0f, 1f, 0f), new(-1f, 0f, 0f), new(0f, -1f, 0f), new(1f, -1f, 0f)],
            [0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5, 0, 5, 1]);

        var table = SpringBaker.Bake(mesh);

        Assert.Equal(5, table.chunkSize);
        Assert.Equal([1, 2, 3, 4, 5], table.SlotsOf(0).ToArray().Select(c => c.index));
        Assert.Equal(3, table.SlotsOf(2).ToArray().Count(c => c.isSetted == 1));
    }

    /// <summary>
    /// The expected values agree with min(1, stiffness / (2 × force × step²)). For 3000 and 0.02
    /// that is 1 / (2 × 1.2) = 0.4167; for 1000 it would be 1.25 and is capped. Doubling both force
    /// and stiffness changes nothing.
    /// </summary>
    [Theory]
    [InlineData(3000f, 0.02f, 1f, 0.41666666f)]
    [InlineData(1000f, 0.02f, 1f, 1f)]        // capped: a weak body never gets springs heavier than 1
    [InlineData(3000f, 0.01f, 1f, 1f)]
    [InlineData(6000f, 0.02f, 2f, 0.41666666f)]
    public void The_multiplier_keeps_the_stiffest_mode_within_the_step_stiffness(float force, float step, float stiffness, float expected)
    {
        var settings = new SpringBakeSettings { SpringForce = force, FixedDeltaTime = step, StepStiffness = stiffness };
        Assert.Equal(expected, settings.Multiplier(), 1e-6f);
    }

    [Fact]
    public void A_stiffer_body_baked_for_its_own_force_stays_calm()
    {
        // Spring force 12000 baked with its own value: the springs get lighter and the step stays stable.
        var mesh = ToyShapes.Ball(10);
        var table = SpringBaker.Bake(mesh, new SpringBakeSettings { SpringForce = 12000f });
        using var scheduler = new Squishbox.Engine.Jobs.JobScheduler(0);
        // Declared after the scheduler so that it is disposed before it, while the workers a step
        // may still be using exist.
        using var body = new ElasticBody { bakedConnections = table, SpringForce = 12000f };
        body.Initialize(mesh, new Squishbox.Engine.Physics.MeshCollider { Mesh = mesh }, scheduler, 0.02f);
        // A copy is needed because the body writes its deformed positions into this same mesh.
        var rest = mesh.Positions.ToArray();
        var group = ElasticBodyToyTests.FirstVertexAndNeighbours(mesh, table, 0);
        body.PinVertices(group, new Vector3(0f, 0.6f, 0f));
        for (var i = 0; i < 50; i++)
            body.ComputeDeformation();
        body.UnpinVertices(group);
        // Tracks the largest excursion over the whole release, since a body that swings out and
        // settles again would pass a check of the end state alone. The factor 1.0001 below leaves
        // room for rounding.
        var worst = 0f;
        for (var i = 0; i < 150; i++)
        {
            body.ComputeDeformation();
            for (var v = 0; v < rest.Length; v++)
                worst = MathF.Max(worst, Vector3.Distance(rest[v], mesh.Positions[v]));
        }

        Assert.True(worst <= 0.6f * 1.0001f, $"swung out to {worst}");
        var final = Enumerable.Range(0, rest.Length).Max(v => Vector3.Distance(rest[v], mesh.Positions[v]));
        Assert.True(final < 1e-3f, $"{final} left after 3 s");
    }

    [Fact]
    public void A_table_survives_a_round_trip_through_its_file()
    {
        var table = SpringBaker.Bake(ToyShapes.Create(ToyShape.Donut, 6));
        using var stream = new MemoryStream();
        BakedConnectionsFile.Write(stream, table);
        // Rewinds for the reader. Write has to leave the stream open, because setting Position on
        // a closed MemoryStream throws.
        stream.Position = 0;

        var read = BakedConnectionsFile.Read(stream);

        Assert.Equal(table.chunkSize, read.chunkSize);
        Assert.Equal(table.data, read.data);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 4, 1, 0, 0, 0 })]                                   // wrong magic
    [InlineData(new byte[] { 0x53, 0x51, 0x53, 0x42, 9, 0, 0, 0 })]                       // unknown version
    [InlineData(new byte[] { 0x53, 0x51, 0x53, 0x42, 1, 0, 0, 0, 2, 0, 0, 0, 3, 0, 0, 0 })] // 3 records in chunks of 2
    [InlineData(new byte[] { 0x53, 0x51, 0x53, 0x42, 1, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 64 })] // a billion records, no data
    public void Malformed_files_are_refused(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes);
        // Assert.Throws wants this exact type, so a reader that runs off the end and lets an
        // EndOfStreamException escape fails here.
        Assert.Throws<InvalidDataException>(() => BakedConnectionsFile.Read(stream));
    }
}
