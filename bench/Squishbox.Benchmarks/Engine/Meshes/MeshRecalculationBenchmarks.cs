using BenchmarkDotNet.Attributes;
using Game.Core.Shapes;
using Squishbox.Engine.Jobs;
using Squishbox.Engine.Meshes;

namespace Squishbox.Benchmarks.Engine.Meshes;

/// <summary>
/// Normals then tangents of a generated ball, as each fixed step of a deforming toy recomputes
/// them: the passes before tuning, the tight sequential passes, and the passes on the job system.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class MeshRecalculationBenchmarks
{
    private Mesh _mesh = null!;
    private MeshRecalculationBefore _before = null!;
    private JobScheduler _scheduler = null!;

    // Detail 40, 81 and 162 give 9,602, 39,368 and 157,466 vertices.
    [Params(40, 81, 162)]
    public int Detail { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _mesh = ToyShapes.Ball(Detail);
        _before = new MeshRecalculationBefore(_mesh.Positions.ToArray(), _mesh.Triangles.ToArray(), _mesh.Uvs.ToArray());
        _scheduler = new JobScheduler();
        Console.WriteLine($"// {_mesh.VertexCount} vertices, {_mesh.Triangles.Length / 3} triangles, {_scheduler.WorkerCount} workers");
    }

    [GlobalCleanup]
    public void Cleanup() => _scheduler.Dispose();

    [Benchmark(Baseline = true)]
    public void Before()
    {
        _before.RecalculateNormals();
        _before.RecalculateTangents();
    }

    [Benchmark]
    public void Sequential()
    {
        _mesh.RecalculateNormals();
        _mesh.RecalculateTangents();
    }

    [Benchmark]
    public void Parallel() => _mesh.RecalculateNormalsAndTangents(_scheduler);
}
