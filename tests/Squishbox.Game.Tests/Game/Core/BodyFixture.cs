using System.Numerics;
using Game.Core;
using Squishbox.Engine.Jobs;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Physics;

namespace Squishbox.Game.Tests.Game.Core;

/// <summary>A body on its own mesh, collider and scheduler, stepped by hand.</summary>
internal sealed class BodyFixture : IDisposable
{
    private BodyFixture(Mesh mesh, ElasticBodyBakedConnections table, int workers, float fixedDeltaTime, Action<ElasticBody>? configure)
    {
        Scheduler = new JobScheduler(workers);
        Collider = new MeshCollider { Mesh = mesh };
        Body = new ElasticBody { bakedConnections = table };
        configure?.Invoke(Body);
        Body.Initialize(mesh, Collider, Scheduler, fixedDeltaTime);
        Rest = mesh.Positions.ToArray();
    }

    public JobScheduler Scheduler { get; }

    public MeshCollider Collider { get; }

    public ElasticBody Body { get; }

    public Vector3[] Rest { get; }

    public Mesh Mesh => Body.Mesh;

    /// <summary>
    /// Three far-apart vertices of one triangle, with spring force 10, step 0.1 s, damping 0.5
    /// and elasticity 0.25, so that F × dt = 1 and hand-computed steps stay short.
    /// </summary>
    public static BodyFixture Tiny(Vector3[] positions, ElasticVertexConnection[] table, int chunkSize = 1) =>
        new(new Mesh((Vector3[])positions.Clone(), [0, 1, 2]), new ElasticBodyBakedConnections(chunkSize, table), 0, 0.1f, body =>
        {
            body.SpringForce = 10f;
            body.DampingRate = 0.5f;
            body.Elasticity = 0.25f;
        });

    /// <summary>A generated mesh with its baked table and the default spring values.</summary>
    public static BodyFixture Toy(Mesh mesh, ElasticBodyBakedConnections table, int workers = 0) =>
        new(mesh, table, workers, 0.02f, null);

    public static ElasticVertexConnection Spring(int index, Vector3 offset, float distance, float multiplier = 1f) =>
        new() { isSetted = 1, index = index, offset = offset, distance = distance, multiplier = multiplier };

    public Vector3 Position(int vertex) => Mesh.Positions[vertex];

    public void Step(int count = 1)
    {
        for (var i = 0; i < count; i++)
            Body.ComputeDeformation();
    }

    public float MaxDeviationFromRest()
    {
        var max = 0f;
        var positions = Mesh.Positions;
        for (var i = 0; i < positions.Length; i++)
            max = MathF.Max(max, Vector3.Distance(positions[i], Rest[i]));
        return max;
    }

    public void Dispose()
    {
        Body.Dispose();
        Scheduler.Dispose();
    }
}
