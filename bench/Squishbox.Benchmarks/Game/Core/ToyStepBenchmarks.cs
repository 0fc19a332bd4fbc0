using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.Content;
using Game.Core;
using Game.Core.Baking;
using Game.Core.Shapes;
using Squishbox.Engine.Jobs;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Physics;

namespace Squishbox.Benchmarks.Game.Core;

/// <summary>
/// A toy's whole fixed step (complete, publish, normals, tangents, collider refit, pins,
/// schedule) as its template makes it now, beside the step every toy used to take: a detail-32
/// cube sphere with one ring of springs. Both hold a pin, as under a finger.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ToyStepBenchmarks
{
    private JobScheduler _scheduler = null!;
    private ElasticBody _before = null!;
    private ElasticBody _now = null!;

    [Params("strawberry_mochi", "bunny", "glazed_donut", "blue_whale")]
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
        Console.WriteLine($"// before: {old.VertexCount} vertices × {_before.bakedConnections!.chunkSize} slots; {Toy}: {mesh.VertexCount} × {springs.chunkSize}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _before.Dispose();
        _now.Dispose();
        _scheduler.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void StepBefore() => _before.ComputeDeformation();

    [Benchmark]
    public void StepNow() => _now.ComputeDeformation();

    private ElasticBody Body(Mesh shared, ElasticBodyBakedConnections table)
    {
        var mesh = shared.Clone();
        var body = new ElasticBody { bakedConnections = table };
        body.Initialize(mesh, new MeshCollider { Mesh = mesh }, _scheduler, 0.02f);
        body.PinVertices([0, 1, 2], new Vector3(0f, 0f, 0.3f));
        body.ComputeDeformation();
        return body;
    }
}
