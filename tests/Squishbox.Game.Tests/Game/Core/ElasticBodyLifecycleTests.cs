/*
 * Covers the life of an ElasticBody around its steps: creation with good and bad tables, refusal
 * of bad vertex indices, default values, and disposal. Most tests use a three-vertex triangle, for
 * which valid indices are 0 to 2 and a table needs three chunks. Where a step's effect matters
 * they call ComputeDeformation twice, because the second call publishes what the first one
 * computed.
 */
using System.Numerics;
using Game.Core;
using Game.Core.Baking;
using Game.Core.Shapes;
using Squishbox.Engine.Jobs;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Physics;

namespace Squishbox.Game.Tests.Game.Core;

public sealed class ElasticBodyLifecycleTests
{
    private static Mesh Triangle() => new([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]);

    /// <summary>
    /// With three vertices and chunks of 2 a table needs 6 slots, so 4 are too few. Index 3 is the
    /// first one past the end.
    /// </summary>
    public static TheoryData<string, ElasticBodyBakedConnections?> BadTables => new()
    {
        { "missing", null },
        { "too short", new ElasticBodyBakedConnections(2, new ElasticVertexConnection[4]) },
        { "index past the end", new ElasticBodyBakedConnections(1, [default, new ElasticVertexConnection { isSetted = 1, index = 3 }, default]) },
        { "negative index", new ElasticBodyBakedConnections(1, [new ElasticVertexConnection { isSetted = 1, index = -1 }, default, default]) },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_table_that_does_not_fit_the_mesh_is_refused_at_creation(string why, ElasticBodyBakedConnections? table)
    {
        using var scheduler = new JobScheduler(0);
        var body = new ElasticBody { bakedConnections = table };
        // Record.Exception returns null when nothing is thrown. The type test below then fails and
        // prints the row's label.
        var error = Record.Exception(() => body.Initialize(Triangle(), new MeshCollider(), scheduler, 0.02f));
        Assert.True(error is ArgumentException or InvalidOperationException, why);
        Assert.False(body.IsInitialized);
    }

    /// <summary>
    /// A slot counts as empty by isSetted alone, so index 99 must neither be refused at creation
    /// nor followed during a step.
    /// </summary>
    [Fact]
    public void An_empty_slot_may_hold_any_index()
    {
        using var scheduler = new JobScheduler(0);
        using var body = new ElasticBody { bakedConnections = new ElasticBodyBakedConnections(1, [new ElasticVertexConnection { index = 99 }, default, default]) };
        body.Initialize(Triangle(), new MeshCollider(), scheduler, 0.02f);
        body.ComputeDeformation();
        body.ComputeDeformation();
    }

    [Fact]
    public void Indices_outside_the_mesh_are_refused_by_pin_and_unpin()
    {
        using var scheduler = new JobScheduler(0);
        using var body = new ElasticBody { bakedConnections = new ElasticBodyBakedConnections(1, new ElasticVertexConnection[3]) };
        body.Initialize(Triangle(), new MeshCollider(), scheduler, 0.02f);

        // Index 0 is valid and comes first, so the whole list has to be checked before anything is
        // recorded. Otherwise vertex 0 would stand at (1, 1, 1) after the two steps below.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.PinVertices([0, 3], Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => body.UnpinVertices([-1]));
        // Nothing of the refused call was recorded: the step still sees no pin.
        body.ComputeDeformation();
        body.ComputeDeformation();
        Assert.Equal(Vector3.Zero, body.Mesh.Positions[0]);
    }

    /// <summary>
    /// The whole-toy tests run on these values, and their time and distance limits hold for them,
    /// so a changed default can fail tests there too.
    /// </summary>
    [Fact]
    public void Defaults_are_the_soft_toy_values()
    {
        var body = new ElasticBody();
        Assert.Equal(3000f, body.SpringForce);
        Assert.Equal(0.9f, body.DampingRate);
        Assert.Equal(0.005f, body.Elasticity);
        Assert.Empty(body.ResistanceVolumes);
    }

    [Fact]
    public void Disposing_completes_the_job_in_flight_and_can_be_repeated()
    {
        using var scheduler = new JobScheduler(2);
        var mesh = ToyShapes.Ball(8);
        var body = new ElasticBody { bakedConnections = SpringBaker.Bake(mesh) };
        body.Initialize(mesh, new MeshCollider { Mesh = mesh }, scheduler, 0.02f);
        // Leaves a scheduled job behind with two workers to run it, so Dispose has to wait for
        // that job before it lets go of the memory the job uses.
        body.ComputeDeformation();

        body.Dispose();
        body.Dispose();

        Assert.False(body.IsInitialized);
        Assert.Throws<InvalidOperationException>(body.ComputeDeformation);
    }
}
