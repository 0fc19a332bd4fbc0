using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.Core;
using Game.Core.Baking;
using Game.Core.Shapes;
using Squishbox.Benchmarks.Engine.Jobs;
using Squishbox.Engine.Jobs;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Physics;

namespace Squishbox.Benchmarks.Game.Core;

/// <summary>
/// The body's whole fixed step and each of its parts on a held, deforming ball, beside a
/// parallel copy of as many bytes as the spring step touches (the baseline). The parts run on
/// the body's own mesh and collider, so they see the data the whole step sees.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class BodyFixedStepBenchmarks
{
    private JobScheduler _scheduler = null!;
    private ElasticBodyJob _job;
    private int _vertexCount;
    private NativeBuffer<byte> _copySource;
    private NativeBuffer<byte> _copyTarget;
    private ElasticBody _body = null!;
    private Mesh _mesh = null!;
    private MeshCollider _collider = null!;

    // Detail 32 is the default toys' size (6,146 vertices); 162 gives 157,466.
    [Params(32, 162)]
    public int Detail { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scheduler = new JobScheduler();
        var shape = ToyShapes.Ball(Detail);
        var table = SpringBaker.Bake(shape);
        _vertexCount = shape.VertexCount;
        _job = RestingBallStep.Job(shape, table);
        // The step reads its flag, slots, rest and current position, and reads and writes position and velocity.
        var bytesTouched = (long)RestingBallStep.BytesPerVertex(table.chunkSize) * _vertexCount;
        _copySource = new NativeBuffer<byte>((int)(bytesTouched / 2));
        _copyTarget = new NativeBuffer<byte>((int)(bytesTouched / 2));
        _copySource.AsSpan().Fill(7);
        Console.WriteLine($"// {_vertexCount} vertices, {bytesTouched / 1e6:0.0} MB per step, {_scheduler.WorkerCount} workers");

        _mesh = shape.Clone();
        _collider = new MeshCollider { Mesh = _mesh };
        _body = new ElasticBody { bakedConnections = table };
        _body.Initialize(_mesh, _collider, _scheduler, 0.02f);
        _body.PinVertices([0, 1, 2], new Vector3(0f, 0f, 0.3f));
        for (var i = 0; i < 3; i++)
            _body.ComputeDeformation();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _body.Dispose();
        _job.lockedVertices.Dispose();
        _job.connections.Dispose();
        _job.originalVertices.Dispose();
        _job.displacedVerticesCache.Dispose();
        _job.displacedVertices.Dispose();
        _job.verticesVelocities.Dispose();
        _copySource.Dispose();
        _copyTarget.Dispose();
        _scheduler.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void CopyParallel() =>
        _scheduler.Schedule(new ParallelCopyJob { source = _copySource, target = _copyTarget }, ParallelCopyJob.Chunks(_copySource.Length), 1).Complete();

    /// <summary>Complete, publish, normals, tangents, collider refit, pins, schedule the next spring step.</summary>
    [Benchmark]
    public void WholeFixedStep() => _body.ComputeDeformation();

    [Benchmark]
    public void SpringStep() => _scheduler.Schedule(_job, _vertexCount, 64).Complete();

    [Benchmark]
    public void NormalsAndTangents() => _mesh.RecalculateNormalsAndTangents(_scheduler);

    [Benchmark]
    public void ColliderRefit() => _collider.Assign(_mesh, _scheduler);
}
