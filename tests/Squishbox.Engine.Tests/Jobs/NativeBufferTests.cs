/*
 * Checks the storage rules of NativeBuffer that the jobs rely on: zeroed memory, copies that share
 * it, and bounds checks. Each test disposes its buffer once, through one variable, even where a
 * copy exists.
 */
using Squishbox.Engine.Jobs;

namespace Squishbox.Engine.Tests.Jobs;

public sealed class NativeBufferTests
{
    [Fact]
    public void New_buffers_are_zeroed_and_copies_share_storage()
    {
        var buffer = new NativeBuffer<long>(100);
        try
        {
            Assert.True(buffer.IsCreated);
            Assert.All(buffer.AsSpan().ToArray(), v => Assert.Equal(0L, v));
            // Assigning the struct copies only its reference to the storage, so the write to slot
            // 42 below shows through both variables.
            var copy = buffer;
            copy[42] = 7;
            Assert.Equal(7, buffer[42]);
            Assert.Equal(7, buffer.UncheckedAt(42));
        }
        finally
        {
            buffer.Dispose();
        }
    }

    [Fact]
    public void A_buffer_from_a_span_holds_an_independent_copy()
    {
        int[] source = [1, 2, 3];
        var buffer = new NativeBuffer<int>(source);
        try
        {
            // Changes the source after the buffer was made; a buffer that merely pointed at the
            // array would now start with 99.
            source[0] = 99;
            Assert.Equal([1, 2, 3], buffer.AsSpan().ToArray());
        }
        finally
        {
            buffer.Dispose();
        }
    }

    /// <summary>
    /// The nearest invalid indices on either side of a buffer of length 3.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void Checked_access_outside_the_buffer_throws(int index)
    {
        var buffer = new NativeBuffer<int>(3);
        try
        {
            Assert.Throws<IndexOutOfRangeException>(() => buffer[index]);
        }
        finally
        {
            buffer.Dispose();
        }
    }

    [Fact]
    public void The_default_buffer_is_not_created_and_disposes_harmlessly()
    {
        var buffer = default(NativeBuffer<int>);
        Assert.False(buffer.IsCreated);
        Assert.Equal(0, buffer.Length);
        buffer.Dispose();
    }
}
