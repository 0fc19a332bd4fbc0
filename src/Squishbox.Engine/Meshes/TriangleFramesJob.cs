using System.Numerics;
using System.Runtime.InteropServices;
using Squishbox.Engine.Jobs;

namespace Squishbox.Engine.Meshes;

/// <summary>
/// Each triangle's frame, worked out once for the per-vertex sums that follow, a batch of
/// triangles per index. The positions come from the mesh's array or, for a deformation, straight
/// from the buffer the mesh copies them from; the indices after the triangles' are that copy's chunks.
/// </summary>
internal readonly struct TriangleFramesJob : IJobParallelFor
{
    private const int BATCH_SIZE = 256;
    private const int COPY_CHUNK = 8 * 1024;

    private readonly Vector3[] _positions;
    private readonly NativeBuffer<Vector3> _source;
    private readonly Vector2[] _uvs;
    private readonly int[] _corners;
    private readonly TriangleFrame[] _frames;
    private readonly int _triangleCount;
    private readonly int _batches;

    /// <summary>
    /// Frames from <paramref name="positions"/>, or from <paramref name="source"/> when it is
    /// created, which is then copied into <paramref name="positions"/>; <paramref name="frames"/>
    /// holds one more than the triangles (<see cref="NewFrames"/>).
    /// </summary>
    public TriangleFramesJob(Vector3[] positions, NativeBuffer<Vector3> source, Vector2[] uvs, int[] corners, TriangleFrame[] frames)
    {
        _positions = positions;
        _source = source;
        _uvs = uvs;
        _corners = corners;
        _frames = frames;
        _triangleCount = corners.Length / 3;
        _batches = (_triangleCount + BATCH_SIZE - 1) / BATCH_SIZE;
        Length = _batches + (source.IsCreated ? (positions.Length + COPY_CHUNK - 1) / COPY_CHUNK : 0);
    }

    /// <summary>Indices to schedule, one batch each.</summary>
    public int Length { get; }

    /// <summary>Frames for <paramref name="triangleCount"/> triangles and one unused one past them, so that every frame reads as whole 128-bit vectors.</summary>
    public static TriangleFrame[] NewFrames(int triangleCount) => new TriangleFrame[triangleCount + 1];

    public void Execute(int index)
    {
        if (index >= _batches)
        {
            var start = (index - _batches) * COPY_CHUNK;
            var length = Math.Min(COPY_CHUNK, _positions.Length - start);
            _source.AsSpan().Slice(start, length).CopyTo(_positions.AsSpan(start, length));
            return;
        }

        ref var position = ref _source.IsCreated ? ref _source.UncheckedAt(0) : ref MemoryMarshal.GetArrayDataReference(_positions);
        var first = index * BATCH_SIZE;
        TriangleFrames.Compute(ref position, _positions.Length, _uvs, _corners, _frames, first, Math.Min(_triangleCount, first + BATCH_SIZE));
    }
}
