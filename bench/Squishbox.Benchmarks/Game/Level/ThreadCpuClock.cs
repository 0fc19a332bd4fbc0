using System.Runtime.InteropServices;

namespace Squishbox.Benchmarks.Game.Level;

/// <summary>The calling thread's processor time (Linux): what it ran, without the time it was descheduled or asleep.</summary>
internal static partial class ThreadCpuClock
{
    private const int CLOCK_THREAD_CPUTIME_ID = 3;

    /// <summary>Nanoseconds of processor time the calling thread has used.</summary>
    public static long Nanoseconds()
    {
        ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out var time);
        return time.Seconds * 1_000_000_000 + time.Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
