using System.Numerics;
using System.Runtime.InteropServices;
using Squishbox.Engine.Jobs;

namespace Squishbox.Engine.Meshes;

/// <summary>
/// A mesh's normals and tangents in one job, so that no stage boundary separates its two passes:
/// the first indices are batches of triangles whose frames are worked out once, the next are
/// blocks of vertices that sum their triangles' frames, and the last, for a deformation, chunks of
/// the copy of the new positions into the mesh's array. A vertex block waits for the triangle
/// batches it reads, and only those. Batches are claimed in index order and a claimed range runs
/// in order, so when a vertex block starts every triangle batch is claimed by a thread running it
/// to the end: the block waits for them without blocking anything they need.
/// The positions come from the mesh's array or, for a deformation, straight from the buffer.
/// </summary>
internal readonly struct MeshFramesJob : IJobParallelFor
{
    public const int TRIANGLE_BATCH = 256;
    public const int VERTEX_BLOCK = 64;
    private const int COPY_CHUNK = 8 * 1024;

    private readonly Vector3[] _positions;
    private readonly NativeBuffer<Vector3> _source;
    private readonly Vector2[] _uvs;
    private readonly int[] _corners;
    private readonly VertexTriangles _adjacency;
    private readonly Vector3[] _normals;
    private readonly Vector4[] _tangents;
    private readonly FramesScratch _scratch;
    private readonly int _run;
    private readonly int _triangleCount;
    private readonly int _triangleBatches;
    private readonly int _vertexBlocks;

    /// <summary>From <paramref name="positions"/>, or from <paramref name="source"/> when it is created, which is then copied into <paramref name="positions"/>.</summary>
    public MeshFramesJob(Vector3[] positions, NativeBuffer<Vector3> source, Vector2[] uvs, int[] corners, VertexTriangles adjacency,
        Vector3[] normals, Vector4[] tangents, FramesScratch scratch)
    {
        _positions = positions;
        _source = source;
        _uvs = uvs;
        _corners = corners;
        _adjacency = adjacency;
        _normals = normals;
        _tangents = tangents;
        _scratch = scratch;
        _run = scratch.NextRun();
        _triangleCount = corners.Length / 3;
        _triangleBatches = (_triangleCount + TRIANGLE_BATCH - 1) / TRIANGLE_BATCH;
        _vertexBlocks = (positions.Length + VERTEX_BLOCK - 1) / VERTEX_BLOCK;
        var copyChunks = source.IsCreated ? (positions.Length + COPY_CHUNK - 1) / COPY_CHUNK : 0;
        Length = _triangleBatches + _vertexBlocks + copyChunks;
    }

    /// <summary>Indices to schedule, one batch each.</summary>
    public int Length { get; }

    public void Execute(int index)
    {
        if (index < _triangleBatches)
        {
            ref var position = ref _source.IsCreated ? ref _source.UncheckedAt(0) : ref MemoryMarshal.GetArrayDataReference(_positions);
            var first = index * TRIANGLE_BATCH;
            TriangleFrames.Compute(ref position, _positions.Length, _uvs, _corners, _scratch.Frames, first, Math.Min(_triangleCount, first + TRIANGLE_BATCH));
            // A release: the frames are seen by a block that reads the run's number here.
            Volatile.Write(ref _scratch.Finished[index], _run);
            return;
        }

        index -= _triangleBatches;
        if (index < _vertexBlocks)
        {
            WaitForFrames(index);
            var first = index * VERTEX_BLOCK;
            VertexFrames.Gather(_adjacency, _scratch.Frames, _normals, _tangents, first, Math.Min(_positions.Length, first + VERTEX_BLOCK));
            return;
        }

        var start = (index - _vertexBlocks) * COPY_CHUNK;
        var length = Math.Min(COPY_CHUNK, _positions.Length - start);
        _source.AsSpan().Slice(start, length).CopyTo(_positions.AsSpan(start, length));
    }

    // The frames cannot throw (plain arithmetic over indices checked when the mesh was built),
    // so every claimed triangle batch finishes.
    private void WaitForFrames(int block)
    {
        var finished = _scratch.Finished;
        var batches = _scratch.BlockBatches;
        for (var i = _scratch.BlockStart[block]; i < _scratch.BlockStart[block + 1]; i++)
        {
            ref var batch = ref finished[batches[i]];
            if (Volatile.Read(ref batch) == _run)
                continue;
            var spin = default(SpinWait);
            while (Volatile.Read(ref batch) != _run)
                spin.SpinOnce(sleep1Threshold: -1);
        }
    }
}
