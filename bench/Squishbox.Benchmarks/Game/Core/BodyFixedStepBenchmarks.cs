using System.Diagnostics;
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
/// the body's own mesh and collider, so they see the data the whole step sees, on all the
/// processors and on the calling thread alone: the single-threaded sum over the processors is
/// what perfect scaling would give. A shared machine swings the means, so each case also times
/// its calls one by one and prints their median when it ends.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class BodyFixedStepBenchmarks
{
    private const int RECORDED_CALLS = 1 << 14;
    private readonly long[] _callTicks = new long[RECORDED_CALLS];
    private int _calls;
    private string _case = "";
    private JobScheduler _scheduler = null!;
    private JobScheduler _singleThread = null!;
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
        _singleThread = new JobScheduler(0);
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
        // The last step's jobs finish here, so that a part does not start beside them on the same
        // mesh and collider; the body's next step finds nothing left to publish.
        _mesh.PublishDeformation();
        _collider.PublishRefit();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var count = Math.Min(_calls, RECORDED_CALLS);
        if (count > 0)
        {
            var sorted = _callTicks.AsSpan(0, count).ToArray();
            Array.Sort(sorted);
            Console.WriteLine($"// {_case}, {_vertexCount} vertices, calls one by one over the last {count}: median {sorted[count / 2] * 1e6 / Stopwatch.Frequency:0.0} us");
        }

        _singleThread.Dispose();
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
    public void CopyParallel() => Timed(nameof(CopyParallel), this, static b =>
        b._scheduler.Schedule(new ParallelCopyJob { source = b._copySource, target = b._copyTarget }, ParallelCopyJob.Chunks(b._copySource.Length), 1).Complete());

    /// <summary>Complete, publish, pins, schedule the next spring step and, after it, normals, tangents and the collider's refit.</summary>
    [Benchmark]
    public void WholeFixedStep() => Timed(nameof(WholeFixedStep), this, static b => b._body.ComputeDeformation());

    [Benchmark]
    public void SpringStep() => Timed(nameof(SpringStep), this, static b => b._scheduler.Schedule(b._job, b._vertexCount, 64).Complete());

    [Benchmark]
    public void NormalsAndTangents() => Timed(nameof(NormalsAndTangents), this, static b => b._mesh.RecalculateNormalsAndTangents(b._scheduler));

    [Benchmark]
    public void ColliderRefit() => Timed(nameof(ColliderRefit), this, static b => b._collider.Assign(b._mesh, b._scheduler));

    [Benchmark]
    public void SpringStepSingleThreaded() => Timed(nameof(SpringStepSingleThreaded), this, static b => b._singleThread.Schedule(b._job, b._vertexCount, 64).Complete());

    [Benchmark]
    public void NormalsAndTangentsSingleThreaded() => Timed(nameof(NormalsAndTangentsSingleThreaded), this, static b => b._mesh.RecalculateNormalsAndTangents(b._singleThread));

    [Benchmark]
    public void ColliderRefitSingleThreaded() => Timed(nameof(ColliderRefitSingleThreaded), this, static b => b._collider.Assign(b._mesh, b._singleThread));

    private static void Timed(string name, BodyFixedStepBenchmarks benchmarks, Action<BodyFixedStepBenchmarks> work)
    {
        var started = Stopwatch.GetTimestamp();
        work(benchmarks);
        benchmarks._callTicks[benchmarks._calls++ % RECORDED_CALLS] = Stopwatch.GetTimestamp() - started;
        benchmarks._case = name;
    }
}
