using Squishbox.Engine.Jobs;

namespace Squishbox.Benchmarks.Engine.Jobs;

/// <summary>
/// Copies one buffer into another in chunks on the job system: the memory-bandwidth yardstick
/// that the spring step and the whole fixed step are compared with.
/// </summary>
public struct ParallelCopyJob : IJobParallelFor
{
    private const int CHUNK = 256 * 1024;

    public NativeBuffer<byte> source;
    public NativeBuffer<byte> target;

    public static int Chunks(int length) => (length + CHUNK - 1) / CHUNK;

    public readonly void Execute(int index)
    {
        var start = index * CHUNK;
        var length = Math.Min(CHUNK, source.Length - start);
        source.AsSpan().Slice(start, length).CopyTo(target.AsSpan().Slice(start, length));
    }
}
