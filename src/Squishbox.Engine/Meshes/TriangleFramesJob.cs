using System.Numerics;
using System.Runtime.CompilerServices;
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
    public const int BATCH_SIZE = 256;
    private const int COPY_CHUNK = 8 * 1024;

    private readonly Vector3[] _positions;
    private readonly NativeBuffer<Vector3> _source;
    private readonly Vector2[] _uvs;
    private readonly int[] _corners;
    private readonly TriangleFrame[] _frames;
    private readonly int _batches;

    /// <summary>Frames from <paramref name="positions"/>, or from <paramref name="source"/> when it is created, which is then copied into <paramref name="positions"/>.</summary>
    public TriangleFramesJob(Vector3[] positions, NativeBuffer<Vector3> source, Vector2[] uvs, int[] corners, TriangleFrame[] frames)
    {
        _positions = positions;
        _source = source;
        _uvs = uvs;
        _corners = corners;
        _frames = frames;
        _batches = (frames.Length + BATCH_SIZE - 1) / BATCH_SIZE;
        Length = _batches + (source.IsCreated ? (positions.Length + COPY_CHUNK - 1) / COPY_CHUNK : 0);
    }

    /// <summary>Indices to schedule, one batch each.</summary>
    public int Length { get; }

    public void Execute(int index)
    {
        if (index >= _batches)
        {
            var start = (index - _batches) * COPY_CHUNK;
            var length = Math.Min(COPY_CHUNK, _positions.Length - start);
            _source.AsSpan().Slice(start, length).CopyTo(_positions.AsSpan(start, length));
            return;
        }

        // The mesh checked every corner when it was built, so the reads go unchecked.
        ref var position = ref _source.IsCreated ? ref _source.UncheckedAt(0) : ref MemoryMarshal.GetArrayDataReference(_positions);
        ref var uv = ref MemoryMarshal.GetArrayDataReference(_uvs);
        ref var corners = ref MemoryMarshal.GetArrayDataReference(_corners);
        ref var frames = ref MemoryMarshal.GetArrayDataReference(_frames);
        var end = Math.Min(_frames.Length, (index + 1) * BATCH_SIZE);
        for (var t = index * BATCH_SIZE; t < end; t++)
        {
            ref var corner = ref Unsafe.Add(ref corners, 3 * t);
            int a = corner, b = Unsafe.Add(ref corner, 1), c = Unsafe.Add(ref corner, 2);
            var pa = Unsafe.Add(ref position, a);
            var pb = Unsafe.Add(ref position, b);
            var pc = Unsafe.Add(ref position, c);
            ref var frame = ref Unsafe.Add(ref frames, t);
            frame.Normal = Mesh.FaceNormal(pa, pb, pc);
            // Zero for degenerate texture coordinates: a sum that starts at +0 is never −0, so
            // adding +0 leaves it as it was, exactly as skipping the triangle does.
            Mesh.FaceTangents(pa, pb, pc, Unsafe.Add(ref uv, a), Unsafe.Add(ref uv, b), Unsafe.Add(ref uv, c), out frame.Tangent, out frame.Bitangent);
        }
    }
}
