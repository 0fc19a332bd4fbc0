using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.Core.Shapes;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Physics;

namespace Squishbox.Benchmarks.Engine.Physics;

/// <summary>
/// What the toy's collider costs per fixed step: the same mesh assigned again with moved
/// positions (a refit) plus one ray cast, for a 20k-vertex toy; a full rebuild for comparison.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class MeshColliderBenchmarks
{
    private readonly Ray _ray = new(new Vector3(0.1f, 0.2f, 5f), -Vector3.UnitZ);
    private Mesh _mesh = null!;
    private MeshCollider _collider = null!;
    private Vector3[] _rest = null!;
    private Vector3[] _moved = null!;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _mesh = ToyShapes.Ball(57);   // 19,496 vertices, 38,988 triangles
        _rest = _mesh.Positions.ToArray();
        _moved = _rest.Select(p => p * (1f + 0.1f * MathF.Sin(4f * p.Y))).ToArray();
        _collider = new MeshCollider { Mesh = _mesh };
        Console.WriteLine($"// {_mesh.VertexCount} vertices, {_mesh.Triangles.Length / 3} triangles");
    }

    [Benchmark(Baseline = true)]
    public float RefitAndRaycast()
    {
        // Alternate shapes so every refit sees new positions, as after a step.
        _flip = !_flip;
        _mesh.SetPositions(_flip ? _moved : _rest);
        _collider.Mesh = _mesh;
        return _collider.Raycast(_ray, float.PositiveInfinity, out var hit) ? hit.Distance : -1f;
    }

    [Benchmark]
    public float RebuildAndRaycast()
    {
        var collider = new MeshCollider { Mesh = _mesh };
        return collider.Raycast(_ray, float.PositiveInfinity, out var hit) ? hit.Distance : -1f;
    }

    [Benchmark]
    public float Raycast() => _collider.Raycast(_ray, float.PositiveInfinity, out var hit) ? hit.Distance : -1f;
}
