/*
 * Checks that PositionWelding maps each vertex to the lowest index within the tolerance and then
 * collects the vertices of each representative into a group.
 */
using System.Numerics;
using Squishbox.Engine.Meshes;

namespace Squishbox.Engine.Tests.Meshes;

public sealed class PositionWeldingTests
{
    [Fact]
    public void Vertices_within_the_tolerance_share_the_lowest_index()
    {
        Vector3[] positions =
        [
            new(0f, 0f, 0f),
            new(1f, 0f, 0f),
            new(1e-7f, 0f, 0f),      // rounding away from vertex 0
            new(1f, 0f, 2e-6f),      // rounding away from vertex 1, across a grid cell
            new(0.5f, 0f, 0f),
        ];

        var representatives = PositionWelding.FindRepresentatives(positions, 1e-5f);

        // Entry i names the vertex that stands for i; vertex 4 has no neighbour within 1e-5, so it
        // stands for itself.
        Assert.Equal([0, 1, 0, 1, 4], representatives);
        var groups = PositionWelding.Groups(representatives);
        Assert.Equal([0, 2], groups[0]);
        Assert.Equal([1, 3], groups[1]);
        Assert.Equal([4], groups[4]);
    }
}
