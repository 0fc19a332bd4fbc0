using System.Numerics;
using Game.Core.Baking;
using Game.Core.Shapes;

namespace Squishbox.Game.Tests.Game.Core;

/// <summary>
/// The fixed step's allocations, counted on its thread. The job runners are pooled per job type
/// for the whole process, so another test stepping bodies at the same time could empty the pool
/// and make this one's step allocate a runner: these run alone.
/// </summary>
[Collection(JobPoolCollection.NAME)]
public sealed class ElasticBodyAllocationTests
{
    [Theory]
    [InlineData(0)]   // every pass on this thread, so the count below sees all of it
    [InlineData(4)]
    public void A_fixed_step_allocates_nothing_once_warm(int workers)
    {
        var mesh = ToyShapes.Ball(16);
        var table = SpringBaker.Bake(mesh);
        using var f = BodyFixture.Toy(mesh, table, workers);
        var group = ElasticBodyToyTests.FirstVertexAndNeighbours(mesh, table, 0);
        var offset = new Vector3(0f, 0f, 0.1f);
        // Warm: the runners are pooled and the pin and release sets have grown once.
        f.Body.PinVertices(group, offset);
        f.Step(3);
        f.Body.UnpinVertices(group);
        f.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var step = 0; step < 20; step++)
        {
            offset.Z += 0.01f;
            f.Body.PinVertices(group, offset);
            if (step == 10)
                f.Body.UnpinVertices(group);
            f.Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
