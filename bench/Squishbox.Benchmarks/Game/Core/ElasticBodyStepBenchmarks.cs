using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.Core;
using Game.Core.Baking;
using Game.Core.Shapes;
using Squishbox.Benchmarks.Engine.Jobs;
using Squishbox.Engine.Jobs;
using Squishbox.Engine.Physics;

namespace Squishbox.Benchmarks.Game.Core;

/// <summary>
/// One spring step over a generated ball, single-threaded and on the job system, beside a copy
/// that moves as many bytes as the step must touch. The copy's time is then the memory-bandwidth
/// bound of the step, and the baseline: the ratio of Parallel says how close the step gets to it.
/// The *Before runs are the step as it was before tuning, on the same data.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ElasticBodyStepBenchmarks
{
    private JobScheduler _scheduler = null!;
    private ElasticBodyJob _job;
    private int _vertexCount;
    private NativeBuffer<byte> _copySource;
    private NativeBuffer<byte> _copyTarget;
    private ElasticBody _body = null!;

    // Detail 40, 81 and 162 give 9,602, 39,368 and 157,466 vertices.
    [Params(40, 81, 162)]
    public int Detail { get; set; }

    /// <summary>Bytes one step reads and writes per vertex: its flag, its slots, rest and current position, and position and velocity both ways.</summary>
    public long BytesTouched { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _scheduler = new JobScheduler();
        var mesh = ToyShapes.Ball(Detail);
        var table = SpringBaker.Bake(mesh);
        _vertexCount = mesh.VertexCount;
        _job = RestingBallStep.Job(mesh, table);
        var perVertex = RestingBallStep.BytesPerVertex(table.chunkSize);
        BytesTouched = (long)perVertex * _vertexCount;
        Console.WriteLine($"// {_vertexCount} vertices, chunk {table.chunkSize}, {perVertex} bytes per vertex, {BytesTouched / 1e6:0.0} MB per step, {_scheduler.WorkerCount} workers");
        // The copy reads half and writes half, so it moves BytesTouched in all.
        _copySource = new NativeBuffer<byte>((int)(BytesTouched / 2));
        _copyTarget = new NativeBuffer<byte>((int)(BytesTouched / 2));
        _copySource.AsSpan().Fill(7);

        var bodyMesh = mesh.Clone();
        _body = new ElasticBody { bakedConnections = table };
        _body.Initialize(bodyMesh, new MeshCollider { Mesh = bodyMesh }, _scheduler, 0.02f);
        _body.PinVertices([0, 1, 2], new Vector3(0f, 0f, 0.3f));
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

    [Benchmark]
    public void SequentialBefore()
    {
        var job = new ElasticBodyJobBefore { fields = _job };
        for (var i = 0; i < _vertexCount; i++)
            job.Execute(i);
    }

    [Benchmark]
    public void Sequential()
    {
        var job = _job;
        for (var i = 0; i < _vertexCount; i++)
            job.Execute(i);
    }

    [Benchmark]
    public void ParallelBefore() => _scheduler.Schedule(new ElasticBodyJobBefore { fields = _job }, _vertexCount, 64).Complete();

    [Benchmark]
    public void Parallel() => _scheduler.Schedule(_job, _vertexCount, 64).Complete();

    [Benchmark]
    public void CopySequential() => _copySource.AsSpan().CopyTo(_copyTarget.AsSpan());

    [Benchmark(Baseline = true)]
    public void CopyParallel() =>
        _scheduler.Schedule(new ParallelCopyJob { source = _copySource, target = _copyTarget }, ParallelCopyJob.Chunks(_copySource.Length), 1).Complete();

    /// <summary>The body's whole fixed step: complete, publish to the mesh, normals, tangents, collider refit, pins, schedule.</summary>
    [Benchmark]
    public void BodyFixedStep() => _body.ComputeDeformation();
}
