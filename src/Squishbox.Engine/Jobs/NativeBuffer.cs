using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Squishbox.Engine.Jobs;

/// <summary>
/// A long-lived, fixed-length array of unmanaged elements outside the managed heap, zeroed on
/// allocation. It is a small value that jobs copy and read from worker threads; the owner keeps
/// the one it allocated and disposes it once no job uses it any more. Disposing a copy leaves the
/// other copies dangling, so only the owner disposes.
/// </summary>
public readonly unsafe struct NativeBuffer<T> : IDisposable
    where T : unmanaged
{
    private readonly T* _pointer;

    public NativeBuffer(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        _pointer = (T*)NativeMemory.AllocZeroed((nuint)length, (nuint)sizeof(T));
        Length = length;
    }

    /// <summary>A buffer holding a copy of <paramref name="source"/>.</summary>
    public NativeBuffer(ReadOnlySpan<T> source)
        : this(source.Length) => source.CopyTo(AsSpan());

    public int Length { get; }

    /// <summary>False for the default value; an owner resets its field to default after disposing.</summary>
    public bool IsCreated => _pointer != null;

    /// <summary>Bounds-checked element access.</summary>
    public ref T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if ((uint)index >= (uint)Length)
                ThrowIndex(index);
            return ref _pointer[index];
        }
    }

    /// <summary>
    /// The element without a bounds check, for hot loops whose indices were validated up front.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T UncheckedAt(int index) => ref _pointer[index];

    public Span<T> AsSpan() => new(_pointer, Length);

    public void Dispose()
    {
        if (_pointer != null)
            NativeMemory.Free(_pointer);
    }

    private void ThrowIndex(int index) =>
        throw new IndexOutOfRangeException($"Index {index} is outside a buffer of {Length}");
}
