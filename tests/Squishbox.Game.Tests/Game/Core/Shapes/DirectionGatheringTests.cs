/*
 * Checks the mapping that bends directions towards an axis, first on single directions and then
 * through a mesh built with it. CAP is the angle in radians from the axis beyond which nothing
 * moves, and SPACING is the factor by which angles shrink close to the axis. One test sweeps a
 * half circle from the axis to its opposite, and another compares two grids that differ only in
 * whether their directions were bent.
 */
using System.Numerics;
using Game.Core.Shapes;

namespace Squishbox.Game.Tests.Game.Core.Shapes;

public sealed class DirectionGatheringTests
{
    private const float CAP = 1.1f;
    private const float SPACING = 0.4f;
    private static readonly Vector3 AXIS = Vector3.Normalize(new Vector3(0.5f, 1f, 0f));

    [Theory]
    [InlineData(0.5f, 1f, 0f)]      // the axis itself
    [InlineData(0f, -1f, 0f)]       // straight away from it
    [InlineData(-1f, 0.2f, 0.3f)]   // beyond the cap
    [InlineData(0f, 0f, 1f)]        // just beyond the cap: the face stays where it was
    public void Directions_on_the_axis_or_outside_the_cap_stay(float x, float y, float z)
    {
        var d = Vector3.Normalize(new Vector3(x, y, z));
        Assert.Equal(d, DirectionGathering.Towards(d, AXIS, CAP, SPACING));
    }

    [Fact]
    public void Along_a_meridian_angles_keep_their_order_shrink_by_the_spacing_near_the_axis_and_meet_the_rim()
    {
        // The axis has no z part, so this vector, the axis and the whole sweep lie in the plane z
        // = 0. That lets the dot product with UnitZ detect sideways drift.
        var side = Vector3.Normalize(Vector3.Cross(AXIS, Vector3.UnitZ));
        var previous = 0f;
        const int STEPS = 2000;
        for (var i = 1; i <= STEPS; i++)
        {
            var angle = MathF.PI * i / STEPS;
            var gathered = DirectionGathering.Towards(MathF.Cos(angle) * AXIS + MathF.Sin(angle) * side, AXIS, CAP, SPACING);
            Assert.InRange(gathered.Length(), 0.9999f, 1.0001f);
            // Still on the same half plane through the axis.
            Assert.True(Vector3.Dot(gathered, Vector3.UnitZ) is > -1e-5f and < 1e-5f && Vector3.Dot(gathered, side) > -1e-5f, $"{gathered} left the meridian");
            // Not the arc cosine, which is too coarse next to the axis.
            var turned = MathF.Atan2(Vector3.Cross(AXIS, gathered).Length(), Vector3.Dot(AXIS, gathered));
            Assert.True(turned > previous, $"angle {angle}: {turned} after {previous}");
            // With a spacing of 0.4, an angle of 0.05 has to come out between 0.0198 and 0.0204.
            if (angle < 0.05f * CAP)
                Assert.InRange(turned / angle, SPACING * 0.99f, SPACING * 1.02f);
            // Just inside the rim, angles from 1.09 to 1.1 must land between 1.089 and 1.1, so the
            // bent part joins the untouched part without a jump.
            if (angle is > CAP - 0.01f and < CAP)
                Assert.InRange(turned, CAP - 0.011f, CAP);
            previous = turned;
        }
    }

    [Fact]
    public void A_gathered_grid_puts_more_vertices_on_the_part_it_gathers_towards()
    {
        // A long solid: its +x end gets the directions bent towards it.
        static float Cigar(Vector3 p) => Sdf.Ellipsoid(p, Vector3.Zero, new(1f, 0.3f, 0.3f));
        var surface = ImplicitSurface.Outermost(p => Cigar(p) <= 0f, 1.2f);
        var even = CubeSphereBuilder.Build("even", 12, surface);
        // Only the direction handed to the surface is bent, so the grid's layout and vertex count
        // stay as in the even mesh.
        var gathered = CubeSphereBuilder.Build("gathered", 12, d => surface(DirectionGathering.Towards(d, Vector3.UnitX, 0.8f, SPACING)));

        static int AtTheEnd(ReadOnlySpan<Vector3> positions, float side)
        {
            var count = 0;
            // Multiplying by side lets one comparison serve both ends: with -1 it counts vertices
            // whose x is below -0.8.
            foreach (var p in positions)
                count += side * p.X > 0.8f ? 1 : 0;
            return count;
        }

        Assert.Equal(even.VertexCount, gathered.VertexCount);
        Assert.True(AtTheEnd(gathered.Positions, 1f) > 2 * AtTheEnd(even.Positions, 1f), $"{AtTheEnd(even.Positions, 1f)} vertices at the end before, {AtTheEnd(gathered.Positions, 1f)} after");
        // Directions towards -x lie outside the 0.8 radian cap, so that end must keep its count.
        Assert.Equal(AtTheEnd(even.Positions, -1f), AtTheEnd(gathered.Positions, -1f));
    }
}
