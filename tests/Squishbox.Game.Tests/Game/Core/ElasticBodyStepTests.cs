/*
 * Compares single steps of an ElasticBody with results worked out by hand on three vertices. A
 * step first publishes the result of the step before, then takes up pins and releases, then
 * computes the next result, so a value appears in the mesh one Step call after it was computed.
 * For a free vertex the pull A of anchor and springs is divided by n, one plus the number of set
 * springs; then V = (V + A / n × F × dt) × damping and D = position + V × dt. The expected numbers
 * in the tests follow these two formulas.
 */
using System.Numerics;
using Game.Core;
using static Squishbox.Game.Tests.Game.Core.BodyFixture;

namespace Squishbox.Game.Tests.Game.Core;

// Hand-computed steps. Spring force 10 and step 0.1 s give F × dt = 1; damping 0.5; elasticity 0.25.
public sealed class ElasticBodyStepTests
{
    private static readonly Vector3[] APART = [new(0f, 0f, 0f), new(5f, 0f, 0f), new(0f, 5f, 0f)];
    /// <summary>
    /// Default entries have isSetted 0, so with one slot per vertex this is a valid table without a
    /// single spring.
    /// </summary>
    private static readonly ElasticVertexConnection[] NO_SPRINGS = new ElasticVertexConnection[3];
    /// <summary>
    /// Near 5, the largest coordinate used here, neighbouring floats lie about 4.8e-7 apart, so
    /// this allows roughly two float steps of error.
    /// </summary>
    private const float TOLERANCE = 1e-6f;

    [Fact]
    public void The_first_step_leaves_mesh_and_collider_untouched()
    {
        using var f = Tiny(APART, NO_SPRINGS);
        var version = f.Mesh.Version;
        f.Body.PinVertices([0], new Vector3(1f, 0f, 0f));

        f.Step();

        // Nothing had been computed before the first call, so it has nothing to publish. An
        // unchanged version also shows that the mesh was not rewritten with equal values.
        Assert.Equal(version, f.Mesh.Version);
        Assert.Equal(f.Rest, f.Mesh.Positions.ToArray());
        f.Step();
        Assert.NotEqual(version, f.Mesh.Version);
        AssertNear(new Vector3(1f, 0f, 0f), f.Position(0));
    }

    [Fact]
    public void A_vertex_without_springs_feels_only_its_anchor()
    {
        using var f = Tiny(APART, NO_SPRINGS);
        f.Body.PinVertices([0], new Vector3(1f, 0f, 0f));
        f.Step();
        f.Body.UnpinVertices([0]);
        f.Step();                                   // publishes the held position, releases

        // Shows the first free movement, which the call above computed right after it released the
        // vertex.
        f.Step();
        // A = 1 × (0 − 1) = −1; V = −1 × 1 × 0.5 = −0.5; D = 1 − 0.05
        AssertNear(new Vector3(0.95f, 0f, 0f), f.Position(0));
        f.Step();
        // A = −0.95; V = (−0.5 − 0.95) × 0.5 = −0.725; D = 0.95 − 0.0725
        AssertNear(new Vector3(0.8775f, 0f, 0f), f.Position(0));
    }

    [Fact]
    public void A_neighbour_at_the_same_position_adds_only_the_offset_term_and_still_counts()
    {
        Vector3[] positions = [Vector3.Zero, Vector3.Zero, new(0f, 5f, 0f)];
        // The tie runs one way: vertex 0 has a slot naming vertex 1, but vertex 1 has none. That
        // is why vertex 1 must stay exactly where it was. The two coincide, so the spring has no
        // direction, and dividing by its zero length would give NaN.
        ElasticVertexConnection[] table = [Spring(1, new Vector3(0.5f, 0f, 0f), 0.5f), default, default];
        using var f = Tiny(positions, table);

        f.Step(2);

        // A = 1 × 0.5 × (0 − (0.5, 0, 0) − 0) = (−0.25, 0, 0); n = 2; V = −0.125 × 0.5; D = V × 0.1
        AssertNear(new Vector3(-0.00625f, 0f, 0f), f.Position(0));
        Assert.Equal(Vector3.Zero, f.Position(1));
    }

    [Fact]
    public void A_stretched_spring_pulls_along_its_offset_and_its_direction()
    {
        Vector3[] positions = [Vector3.Zero, new(1f, 0f, 0f), new(0f, 5f, 0f)];
        ElasticVertexConnection[] table = [Spring(1, new Vector3(1f, 0f, 0f), 1f), default, default];
        using var f = Tiny(positions, table);
        // The expected value below already uses (1, 1, 0) for vertex 1, so a pin has to reach the
        // neighbours in the same step that takes it up.
        f.Body.PinVertices([1], new Vector3(0f, 1f, 0f));

        f.Step(2);

        // d = (1, 1, 0), stretch = √2 − 1, u = d / √2:
        // A = 0.5 × ((0, 1, 0) + (1, 1, 0)(1 − 1/√2)) = (0.1464466, 0.6464466, 0); /2; × 0.5; × 0.1
        AssertNear(new Vector3(0.003661165f, 0.016161165f, 0f), f.Position(0));
        AssertNear(new Vector3(1f, 1f, 0f), f.Position(1));
    }

    [Fact]
    public void While_anything_is_pinned_the_anchor_weighs_the_elasticity()
    {
        Vector3[] positions = [Vector3.Zero, new(1f, 0f, 0f), new(0f, 5f, 0f)];
        ElasticVertexConnection[] table = [Spring(1, new Vector3(1f, 0f, 0f), 1f), default, default];
        using var f = Tiny(positions, table);
        f.Body.PinVertices([1], new Vector3(1f, 0f, 0f));

        f.Step(2);
        // A = 0.5 × ((2 − 1 − 0) + 1 × 1) = 1; /2; × 0.5 → V = 0.25; D = 0.025
        AssertNear(new Vector3(0.025f, 0f, 0f), f.Position(0));
        // In the first computed step vertex 0 was still at its anchor, so the weight could not
        // show. Now it is 0.025 away: with weight 1 in place of 0.25 the result would be 0.06125,
        // far outside the tolerance.
        f.Step();
        // A = 0.25 × (0 − 0.025) + 0.5 × (0.975 + 0.975) = 0.96875; V = (0.25 + 0.484375) × 0.5
        AssertNear(new Vector3(0.06171875f, 0f, 0f), f.Position(0));
    }

    [Fact]
    public void The_anchor_weight_switches_between_elasticity_and_one()
    {
        // Without springs, vertex 1 can affect vertex 2 just through the anchor weight, which
        // depends on whether any vertex of the body is held.
        using var f = Tiny(APART, NO_SPRINGS);
        f.Body.PinVertices([2], new Vector3(1f, 0f, 0f));
        f.Body.PinVertices([1], new Vector3(0f, 1f, 0f));
        f.Step();
        f.Body.UnpinVertices([2]);
        f.Step();                                   // vertex 2 free, vertex 1 still held: weight 0.25

        f.Body.UnpinVertices([1]);
        f.Step();                                   // nothing held any more: weight 1
        // A = 0.25 × (−1) → V = −0.125; D = 1 − 0.0125
        AssertNear(new Vector3(0.9875f, 5f, 0f), f.Position(2));
        // Still at its full offset, since the release was taken up by this same step, after the
        // held position had been published.
        AssertNear(new Vector3(5f, 1f, 0f), f.Position(1));
        f.Step();
        // A = −0.9875; V = (−0.125 − 0.9875) × 0.5 = −0.55625; D = 0.9875 − 0.055625
        AssertNear(new Vector3(0.931875f, 5f, 0f), f.Position(2));
    }

    /// <summary>
    /// A release beats a pin given before the same step, whichever call came first. Three steps are
    /// run so that a pin wrongly kept would have time to reach the mesh.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pin_and_unpin_before_the_same_step_leave_a_fresh_vertex_free(bool pinFirst)
    {
        using var f = Tiny(APART, NO_SPRINGS);
        PinAndUnpin(f.Body, pinFirst, new Vector3(1f, 0f, 0f));

        f.Step(3);

        Assert.Equal(f.Rest, f.Mesh.Positions.ToArray());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pin_and_unpin_before_the_same_step_release_a_held_vertex_from_where_it_was(bool pinFirst)
    {
        using var f = Tiny(APART, NO_SPRINGS);
        f.Body.PinVertices([0], new Vector3(1f, 0f, 0f));
        f.Step(2);
        // The new offset (0, 3, 0) must be dropped along with its pin. Had it been applied before
        // the release, the vertex would start from (0, 3, 0) and not from (1, 0, 0).
        PinAndUnpin(f.Body, pinFirst, new Vector3(0f, 3f, 0f));

        f.Step(2);

        // Released from (1, 0, 0) with zero velocity under the full anchor, as in the anchor-only case.
        AssertNear(new Vector3(0.95f, 0f, 0f), f.Position(0));
    }

    [Fact]
    public void Pinning_a_vertex_twice_before_a_step_applies_the_later_offset()
    {
        // Offsets count from the rest position and replace one another, so the result is (0, 2, 0)
        // and not the sum (1, 2, 0). The third step shows that the vertex is held there without
        // drifting.
        using var f = Tiny(APART, NO_SPRINGS);
        f.Body.PinVertices([0], new Vector3(1f, 0f, 0f));
        f.Body.PinVertices([0], new Vector3(0f, 2f, 0f));

        f.Step(2);

        AssertNear(new Vector3(0f, 2f, 0f), f.Position(0));
        f.Step();
        AssertNear(new Vector3(0f, 2f, 0f), f.Position(0));
    }

    /// <summary>
    /// Pins are not counted per call or per mention. If they were, one release would leave the
    /// second mention in force and the vertex would stay at (1, 0, 0).
    /// </summary>
    [Fact]
    public void An_index_given_twice_is_pinned_once_and_one_release_frees_it()
    {
        using var f = Tiny(APART, NO_SPRINGS);
        f.Body.PinVertices([0, 0], new Vector3(1f, 0f, 0f));
        f.Step(2);
        AssertNear(new Vector3(1f, 0f, 0f), f.Position(0));

        f.Body.UnpinVertices([0]);
        f.Step(2);

        AssertNear(new Vector3(0.95f, 0f, 0f), f.Position(0));
    }

    /// <summary>
    /// Covers three kinds of sequence, the last one lazy and yielding just vertex 2. Each gets an
    /// offset along its own axis, so a mix-up between them would show.
    /// </summary>
    [Fact]
    public void Pins_taken_from_sets_lists_and_other_sequences_behave_alike()
    {
        using var f = Tiny(APART, NO_SPRINGS);
        f.Body.PinVertices(new HashSet<int> { 0 }, new Vector3(1f, 0f, 0f));
        f.Body.PinVertices(new List<int> { 1 }, new Vector3(0f, 1f, 0f));
        f.Body.PinVertices(Enumerable.Range(2, 1), new Vector3(0f, 0f, 1f));

        f.Step(2);

        AssertNear(new Vector3(1f, 0f, 0f), f.Position(0));
        AssertNear(new Vector3(5f, 1f, 0f), f.Position(1));
        AssertNear(new Vector3(0f, 5f, 1f), f.Position(2));
    }

    /// <summary>
    /// Makes the same two calls in either order; the release happens once in both cases.
    /// </summary>
    private static void PinAndUnpin(ElasticBody body, bool pinFirst, Vector3 offset)
    {
        if (pinFirst)
            body.PinVertices([0], offset);
        body.UnpinVertices([0]);
        if (!pinFirst)
            body.PinVertices([0], offset);
    }

    /// <summary>
    /// A NaN distance fails the comparison, so a broken position cannot pass. G9 prints enough
    /// digits to tell any two floats apart.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= TOLERANCE, $"expected {expected:G9}, got {actual:G9}");
}
