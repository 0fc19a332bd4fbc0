using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.Content;
using Game.Core;
using Game.Core.Baking;
using Game.Core.Display;
using Game.Core.Shapes;
using Squishbox.Engine.Jobs;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Physics;

namespace Squishbox.Benchmarks.Game.Core;

/// <summary>
/// A toy's whole fixed step (complete, publish, normals, tangents, collider refit, pins,
/// schedule) as its template makes it now, beside the step every toy used to take: a detail-32
/// cube sphere with one ring of springs. Both hold a pin, as under a finger. The drawn step adds
/// what the toy's smoothed drawing does after each step, with the pin moving every step so the
/// smoothing never starts from a settled answer.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ToyStepBenchmarks
{
    private JobScheduler _scheduler = null!;
    private ElasticBody _before = null!;
    private ElasticBody _now = null!;
    private ElasticBody _drawnBody = null!;
    private DisplacementSmoother _smoother = null!;
    private Mesh _drawn = null!;
    private Vector3[] _positions = [];
    private int _steps;

    private static readonly int[] PINNED = [0, 1, 2];

    [Params("strawberry_mochi", "bunny", "glazed_donut")]
    public string Toy { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _scheduler = new JobScheduler();
        var old = ToyShapes.Ball(32);
        _before = Body(old, SpringBaker.Bake(old, new SpringBakeSettings { SpringForce = 2600f }));
        var toy = ToyLibrary.Find(Toy)!.Value.Toy;
        var (mesh, springs) = new ToyTemplates().Get(toy.Shape, toy.SpringForce);
        _now = Body(mesh, springs);
        _drawnBody = Body(mesh, springs);
        _smoother = DisplacementSmoother.For(mesh, DisplaySmoothing.Toys);
        _drawn = mesh.Clone();
        _positions = new Vector3[mesh.VertexCount];
        Console.WriteLine($"// before: {old.VertexCount} vertices × {_before.bakedConnections!.chunkSize} slots; {Toy}: {mesh.VertexCount} × {springs.chunkSize}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _before.Dispose();
        _now.Dispose();
        _drawnBody.Dispose();
        _scheduler.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void StepBefore() => _before.ComputeDeformation();

    [Benchmark]
    public void StepNow() => _now.ComputeDeformation();

    [Benchmark]
    public void StepNowDrawn()
    {
        _drawnBody.PinVertices(PINNED, new Vector3(0.1f * (++_steps % 4), 0f, 0.3f));
        _drawnBody.ComputeDeformation();
        _smoother.Smooth(_drawnBody.Mesh.Positions, _positions, _scheduler);
        _drawn.SetPositions(_positions);
        _drawn.RecalculateNormalsAndTangents(_scheduler);
    }

    private ElasticBody Body(Mesh shared, ElasticBodyBakedConnections table)
    {
        var mesh = shared.Clone();
        var body = new ElasticBody { bakedConnections = table };
        body.Initialize(mesh, new MeshCollider { Mesh = mesh }, _scheduler, 0.02f);
        body.PinVertices(PINNED, new Vector3(0f, 0f, 0.3f));
        body.ComputeDeformation();
        return body;
    }
}
