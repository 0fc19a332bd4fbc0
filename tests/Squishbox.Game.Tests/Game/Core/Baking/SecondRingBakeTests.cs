using System.Numerics;
using Game.Core;
using Game.Core.Baking;
using Squishbox.Engine.Jobs;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Physics;

namespace Squishbox.Game.Tests.Game.Core.Baking;

// A strip of two quads, worked out by hand:
//   3---4---5
//   | / | / |
//   0---1---2
public sealed class SecondRingBakeTests
{
    private static readonly Vector3[] STRIP_POSITIONS =
    [
        new(0f, 0f, 0f), new(1f, 0f, 0f), new(2f, 0f, 0.5f),
        new(0f, 1f, 0f), new(1f, 1f, 0.2f), new(2f, 1f, 0f),
    ];

    private static readonly int[] STRIP_TRIANGLES = [0, 1, 4, 0, 4, 3, 1, 2, 5, 1, 5, 4];

    private static Mesh Strip() => new((Vector3[])STRIP_POSITIONS.Clone(), STRIP_TRIANGLES);

    [Fact]
    public void Each_vertex_is_tied_to_its_edge_neighbours_then_to_their_neighbours_at_the_outer_weight()
    {
        var settings = new SpringBakeSettings { SpringForce = 1000f, SecondRing = true, SecondRingWeight = 0.5f };
        var table = SpringBaker.Bake(Strip(), settings);

        // Edge neighbours first, then the vertices two edges away, each list in index order.
        (int[] Near, int[] Far)[] expected =
        [
            ([1, 3, 4], [2, 5]),
            ([0, 2, 4, 5], [3]),
            ([1, 5], [0, 4]),
            ([0, 4], [1, 5]),
            ([0, 1, 3, 5], [2]),
            ([1, 2, 4], [0, 3]),
        ];
        var m = settings.Multiplier();
        Assert.Equal(5, table.chunkSize);
        for (var v = 0; v < expected.Length; v++)
        {
            var slots = table.SlotsOf(v).ToArray();
            var (near, far) = expected[v];
            var want = near.Select(j => (j, m)).Concat(far.Select(j => (j, m * 0.5f))).ToArray();
            Assert.Equal(want, slots.Where(s => s.isSetted == 1).Select(s => (s.index, s.multiplier)).ToArray());
            Assert.All(slots.Skip(want.Length), s => Assert.Equal(0, s.isSetted));
            foreach (var s in slots.Take(want.Length))
            {
                Assert.Equal(STRIP_POSITIONS[s.index] - STRIP_POSITIONS[v], s.offset);
                Assert.Equal((STRIP_POSITIONS[s.index] - STRIP_POSITIONS[v]).Length(), s.distance);
            }
        }
    }

    // Squared spring lengths summed by hand over each vertex's edge neighbours and over the
    // vertices two edges away: the outer springs pull the other way, cancelling that share of
    // the inner ones' tension.
    [Theory]
    [InlineData(0, 1f + 1f + 2.04f, 4.25f + 5f)]
    [InlineData(1, 1f + 1.25f + 1.04f + 2f, 2f)]
    [InlineData(2, 1.25f + 1.25f, 4.25f + 2.09f)]
    [InlineData(4, 2.04f + 1.04f + 1.04f + 1.04f, 2.09f)]
    public void Bending_weighs_the_second_ring_against_the_first_by_their_squared_lengths(int vertex, float nearSquares, float farSquares)
    {
        var settings = new SpringBakeSettings { SpringForce = 1000f, SecondRing = true, Bending = 0.9f };
        var m = settings.Multiplier();

        var slots = SpringBaker.Bake(Strip(), settings).SlotsOf(vertex).ToArray().Where(s => s.isSetted == 1).ToArray();

        var near = slots.TakeWhile(s => s.multiplier > 0f).ToArray();
        var far = slots.Skip(near.Length).ToArray();
        Assert.All(near, s => Assert.Equal(m, s.multiplier));
        Assert.NotEmpty(far);
        Assert.All(far, s => Assert.Equal(-0.9f * m * nearSquares / farSquares, s.multiplier, 1e-5f));
    }

    [Fact]
    public void Without_the_second_ring_the_table_holds_the_edge_neighbours_only()
    {
        var table = SpringBaker.Bake(Strip(), new SpringBakeSettings { SpringForce = 1000f });

        Assert.Equal(4, table.chunkSize);
        Assert.Equal([0, 2, 4, 5], table.SlotsOf(1).ToArray().Where(s => s.isSetted == 1).Select(s => s.index).ToArray());
    }

    // Whatever the baker ties, the step must stay the same arithmetic: these are the positions it
    // gave for this table when the second ring came in, bit for bit, after a pull and a release,
    // on two workers (the parallel step equals the sequential one).
    [Fact]
    public void The_step_gives_the_same_positions_bit_for_bit_for_a_given_table()
    {
        var table = SpringBaker.Bake(Strip(), new SpringBakeSettings { SpringForce = 1000f, SecondRing = true, SecondRingWeight = 0.5f });
        using var scheduler = new JobScheduler(2);
        var mesh = Strip();
        var body = new ElasticBody { bakedConnections = table, SpringForce = 1000f, DampingRate = 0.85f, Elasticity = 0.01f };
        body.Initialize(mesh, new MeshCollider { Mesh = mesh }, scheduler, 0.02f);
        body.PinVertices([4], new Vector3(0.1f, -0.2f, 0.6f));
        for (var i = 0; i < 12; i++)
            body.ComputeDeformation();
        body.UnpinVertices([4]);
        for (var i = 0; i < 9; i++)
            body.ComputeDeformation();

        var bits = mesh.Positions.ToArray().SelectMany(p => new[] { p.X, p.Y, p.Z }).Select(BitConverter.SingleToUInt32Bits).ToArray();
        body.Dispose();
        Assert.Equal(GOLDEN, bits);
    }

    // x, y, z of the six vertices.
    private static readonly uint[] GOLDEN =
    [
        0xBB16C278, 0xBB6037B8, 0x3B44F600,
        0x3F7D6487, 0xBBBDF5A4, 0x3C7C9028,
        0x3FFECF24, 0xBBB0FDE8, 0x3F00BFFF,
        0x3C5C888D, 0x3F7EA7D0, 0xBC8EC004,
        0x3F8012FB, 0x3F7C6A41, 0x3E6A17D6,
        0x3FFF8860, 0x3F7FAC67, 0x3C8B8864,
    ];
}
