using System.Numerics;
using Squishbox.Engine.Jobs;

namespace Squishbox.Engine.Meshes;

/// <summary>Copies a buffer of positions into a mesh's own array, a chunk per index.</summary>
internal readonly struct PositionsCopyJob(NativeBuffer<Vector3> source, Vector3[] target) : IJobParallelFor
{
    // 96 KiB of positions: large enough that a chunk costs far more than claiming it.
    private const int CHUNK = 8 * 1024;

    public static int Chunks(int length) => (length + CHUNK - 1) / CHUNK;

    public void Execute(int index)
    {
        var start = index * CHUNK;
        var length = Math.Min(CHUNK, target.Length - start);
        source.AsSpan().Slice(start, length).CopyTo(target.AsSpan(start, length));
    }
}
