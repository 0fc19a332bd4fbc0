/*
 * Checks DisplacementSmoother, which turns simulated positions into the positions to draw. The
 * tests build a smoother from the resting ball, displace a copy of its positions, and compare the
 * output array with the input or with the rest shape. Smooth gets no list of pinned vertices, so
 * the different treatment of a pulled group and a lone spike has to come from the positions
 * themselves.
 */
using System.Numerics;
using Game.Core.Display;
using Game.Core.Shapes;
using Squishbox.Engine.Jobs;
using Squishbox.Engine.Meshes;

namespace Squishbox.Game.Tests.Game.Core.Display;

public sealed class DisplacementSmootherTests : IDisposable
{
    private static readonly DisplaySmoothing STRONG = new(200, 16f);

    /// <summary>
    /// xUnit creates a new instance of the class per test, so scheduler and ball are not shared
    /// between tests, and Dispose stops the workers after each one.
    /// </summary>
    private readonly JobScheduler _scheduler = new(2);
    private readonly Mesh _ball = ToyShapes.Create(ToyShape.Ball, 8);

    public void Dispose() => _scheduler.Dispose();

    [Fact]
    public void A_body_at_rest_or_moved_as_a_whole_is_drawn_where_it_is()
    {
        var smoother = DisplacementSmoother.For(_ball, STRONG);
        var rest = _ball.Positions.ToArray();
        var drawn = new Vector3[rest.Length];

        smoother.Smooth(rest, drawn, _scheduler);
        // Exact zero is demanded at rest, whereas the shifted case below allows 1e-3 for rounding
        // built up over the passes.
        Assert.Equal(0f, MaxDistance(drawn, rest));

        // A rigid shift is as smooth as a field gets: nothing to take out.
        var shifted = rest.Select(p => p + new Vector3(0.3f, -0.2f, 0.1f)).ToArray();
        smoother.Smooth(shifted, drawn, _scheduler);
        Assert.True(MaxDistance(drawn, shifted) < 1e-3f, $"off by {MaxDistance(drawn, shifted)}");
    }

    [Fact]
    public void A_pinned_group_stays_under_the_finger_while_a_lone_spike_is_smoothed_away()
    {
        var smoother = DisplacementSmoother.For(_ball, STRONG);
        var rest = _ball.Positions.ToArray();
        var neighbours = Neighbours(_ball);
        var pin = new Vector3(0f, 0f, 0.4f);
        // Vertex 0 and its direct neighbours share one displacement, as a finger's grip would give
        // them. The spike sits at the far side of the ball, so the two disturbances do not mix.
        var group = new[] { 0 }.Concat(neighbours[0]).ToArray();
        var spike = FarFrom(rest, rest[0]);
        var displaced = (Vector3[])rest.Clone();
        foreach (var v in group)
            displaced[v] = rest[v] + pin;
        displaced[spike] = rest[spike] + new Vector3(0f, 0.3f, 0f);
        var drawn = new Vector3[rest.Length];

        smoother.Smooth(displaced, drawn, _scheduler);

        foreach (var v in group)
            Assert.Equal(displaced[v], drawn[v]);
        Assert.True(Vector3.Distance(drawn[spike], rest[spike]) < 0.1f, $"the spike kept {Vector3.Distance(drawn[spike], rest[spike])}");
        // The pull's surroundings follow it part of the way instead of dropping at once.
        var ring = neighbours[neighbours[0][0]].First(v => !group.Contains(v));
        var lifted = drawn[ring].Z - rest[ring].Z;
        Assert.InRange(lifted, 0.05f, 0.4f);
    }

    [Fact]
    public void Without_passes_the_simulated_surface_is_drawn_as_it_is()
    {
        var smoother = DisplacementSmoother.For(_ball, STRONG with { Passes = 0 });
        var displaced = _ball.Positions.ToArray();
        displaced[3] += new Vector3(0.5f, 0f, 0f);
        var drawn = new Vector3[displaced.Length];

        smoother.Smooth(displaced, drawn, _scheduler);

        Assert.Equal(displaced, drawn);
    }

    /// <summary>
    /// Rows hold delegates so that the exception arises inside the assertion and not while the data
    /// is built. The first two rows give two neighbour lists for three positions, and index 2 where
    /// 0 and 1 are valid.
    /// </summary>
    public static TheoryData<string, Action> BadArguments => new()
    {
        { "neighbours", static () => _ = new DisplacementSmoother(new Vector3[3], [[1], [0]], 1, 1f) },
        { "neighbour index", static () => _ = new DisplacementSmoother(new Vector3[2], [[1], [2]], 1, 1f) },
        { "passes", static () => _ = new DisplacementSmoother(new Vector3[2], [[1], [0]], -1, 1f) },
        { "strength", static () => _ = new DisplacementSmoother(new Vector3[2], [[1], [0]], 1, float.NaN) },
        { "positions", static () => new DisplacementSmoother(new Vector3[2], [[1], [0]], 1, 1f).Smooth(new Vector3[3], new Vector3[2], new JobScheduler(0)) },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_are_refused(string what, Action act)
    {
        Assert.False(string.IsNullOrEmpty(what));
        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException, so the rows
        // need not agree on the exact one.
        Assert.ThrowsAny<ArgumentException>(act);
    }

    /// <summary>
    /// The global:: prefix is required: inside this namespace a plain Game binds to
    /// Squishbox.Game.Tests.Game.
    /// </summary>
    private static List<int>[] Neighbours(Mesh mesh) => global::Game.Core.Baking.SpringBaker.Neighbours(mesh, 0f);

    /// <summary>
    /// Linear search by squared distance, which orders points as distance does. On a tie the lowest
    /// index stays.
    /// </summary>
    private static int FarFrom(Vector3[] positions, Vector3 from)
    {
        var far = 0;
        for (var i = 1; i < positions.Length; i++)
        {
            if (Vector3.DistanceSquared(positions[i], from) > Vector3.DistanceSquared(positions[far], from))
                far = i;
        }

        return far;
    }

    private static float MaxDistance(Vector3[] a, Vector3[] b) => a.Zip(b, Vector3.Distance).Max();
}
