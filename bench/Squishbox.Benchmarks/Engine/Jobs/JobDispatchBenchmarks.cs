using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Squishbox.Engine.Jobs;

namespace Squishbox.Benchmarks.Engine.Jobs;

/// <summary>
/// What a parallel-for costs when its work is nothing: scheduling, waking the workers, claiming
/// and completing, beside an empty OpenMP parallel region and loop on as many threads (all the
/// processors, and a small team that a shared machine deschedules less often). Each job has one
/// index per thread, so every worker takes part as in the OpenMP region.
/// On a shared machine a region that must wait for every thread takes a time slice whenever one
/// of them is descheduled, which swamps the mean; each case therefore also times its calls one
/// by one and prints their median and 90th percentile when it ends.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class JobDispatchBenchmarks
{
    private const int RECORDED_CALLS = 1 << 16;
    private readonly long[] _callTicks = new long[RECORDED_CALLS];
    private JobScheduler _scheduler = null!;
    private int _threads;
    private int _calls;
    private string _case = "";

    /// <summary>Threads taking part, the calling one included; 0 for all the processors.</summary>
    [Params(0, 4)]
    public int Threads { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scheduler = Threads == 0 ? new JobScheduler() : new JobScheduler(Threads - 1);
        _threads = _scheduler.WorkerCount + 1;
        Console.WriteLine($"// {_threads} threads; OpenMP's default team: {OpenMpReference.Threads()}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var count = Math.Min(_calls, RECORDED_CALLS);
        if (count > 0)
        {
            var sorted = _callTicks.AsSpan(0, count).ToArray();
            Array.Sort(sorted);
            double Microseconds(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
            Console.WriteLine($"// {_case} on {_threads} threads, calls one by one over the last {count}: median {Microseconds(sorted[count / 2]):0.00} us, "
                + $"p90 {Microseconds(sorted[(int)(count * 0.9)]):0.00} us");
        }

        _scheduler.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void OpenMpEmptyRegion()
    {
        var started = Stopwatch.GetTimestamp();
        OpenMpReference.EmptyRegion(_threads);
        Record(nameof(OpenMpEmptyRegion), started);
    }

    [Benchmark]
    public void OpenMpEmptyFor()
    {
        var started = Stopwatch.GetTimestamp();
        OpenMpReference.EmptyFor(_threads, _threads);
        Record(nameof(OpenMpEmptyFor), started);
    }

    [Benchmark]
    public void JobSystemEmptyParallelFor()
    {
        var started = Stopwatch.GetTimestamp();
        _scheduler.Schedule(default(EmptyJob), _threads, 1).Complete();
        Record(nameof(JobSystemEmptyParallelFor), started);
    }

    private void Record(string name, long started)
    {
        _callTicks[_calls++ % RECORDED_CALLS] = Stopwatch.GetTimestamp() - started;
        _case = name;
    }

    private struct EmptyJob : IJobParallelFor
    {
        public readonly void Execute(int index)
        {
        }
    }
}
