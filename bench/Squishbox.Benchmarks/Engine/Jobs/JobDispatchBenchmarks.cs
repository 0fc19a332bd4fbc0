using BenchmarkDotNet.Attributes;
using Squishbox.Engine.Jobs;

namespace Squishbox.Benchmarks.Engine.Jobs;

/// <summary>
/// What a parallel-for costs when its work is nothing: scheduling, waking the workers, claiming
/// and completing, beside an empty OpenMP parallel region and loop on as many threads. Each job
/// has one index per thread, so every worker takes part as in the OpenMP region.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class JobDispatchBenchmarks
{
    private JobScheduler _scheduler = null!;
    private int _threads;

    [GlobalSetup]
    public void Setup()
    {
        _scheduler = new JobScheduler();
        _threads = _scheduler.WorkerCount + 1;
        Console.WriteLine($"// job system: {_threads} threads; OpenMP: {OpenMpReference.Threads()} threads");
    }

    [GlobalCleanup]
    public void Cleanup() => _scheduler.Dispose();

    [Benchmark(Baseline = true)]
    public void OpenMpEmptyRegion() => OpenMpReference.EmptyRegion();

    [Benchmark]
    public void OpenMpEmptyFor() => OpenMpReference.EmptyFor(_threads);

    [Benchmark]
    public void JobSystemEmptyParallelFor() => _scheduler.Schedule(default(EmptyJob), _threads, 1).Complete();

    private struct EmptyJob : IJobParallelFor
    {
        public readonly void Execute(int index)
        {
        }
    }
}
