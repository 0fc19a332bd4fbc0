using System.Diagnostics;

namespace Squishbox.Engine.Jobs;

/// <summary>
/// Runs parallel-for jobs on a fixed set of worker threads. Scheduling copies the job into a
/// pooled runner and wakes the workers; the thread that completes the handle runs the batches
/// nobody has claimed yet, so a scheduler with no workers runs every job inside
/// <see cref="JobHandle.Complete"/>. Neither scheduling nor completing allocates once each job
/// type has run a few times.
/// A worker that runs out of work watches for the next job for a short while before it sleeps,
/// as OpenMP's workers do: jobs scheduled back to back (the passes of one fixed step) then start
/// without waiting for threads to wake up.
/// </summary>
public sealed class JobScheduler : IDisposable
{
    private readonly Thread[] _workers;
    private readonly SemaphoreSlim _wake = new(0);
    // How long an idle worker watches for the next job before it sleeps on the semaphore, and
    // a completing thread watches for the last batches before it blocks: 100 µs.
    internal static readonly long SpinTicks = Stopwatch.Frequency / 10_000;

    private readonly List<JobWork> _pending = new(8);
    private volatile bool _stopping;
    // Bumped by every schedule; idle workers watch it instead of the pending list's lock.
    private int _generation;
    private int _sleepers;

    /// <param name="workerCount">Worker threads; by default one fewer than the processors.</param>
    public JobScheduler(int? workerCount = null)
    {
        var count = workerCount ?? Math.Max(1, Environment.ProcessorCount - 1);
        ArgumentOutOfRangeException.ThrowIfNegative(count, nameof(workerCount));
        _workers = new Thread[count];
        for (var i = 0; i < count; i++)
        {
            _workers[i] = new Thread(WorkerLoop) { IsBackground = true, Name = $"Job worker {i}" };
            _workers[i].Start();
        }
    }

    public int WorkerCount => _workers.Length;

    /// <summary>
    /// Schedules <paramref name="job"/> over the indices 0 … <paramref name="length"/> − 1 in
    /// batches of <paramref name="batchSize"/>. No batch starts before the job of
    /// <paramref name="dependency"/> has finished (the empty handle: at once), and completing
    /// this handle completes that one too, so a chain is completed through its last handle.
    /// The job is copied, so later changes to the caller's value do not reach it. An empty
    /// range gives the empty handle, after completing the dependency.
    /// </summary>
    public JobHandle Schedule<T>(in T job, int length, int batchSize, JobHandle dependency = default)
        where T : struct, IJobParallelFor
    {
        ObjectDisposedException.ThrowIf(_stopping, this);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfLessThan(batchSize, 1);
        if (length == 0)
        {
            dependency.Complete();
            return default;
        }

        var work = JobWork<T>.Rent(job);
        work.Begin(this, length, batchSize, dependency);
        if (_workers.Length > 0)
        {
            dependency.Work?.AddDependent();
            lock (_pending)
                _pending.Add(work);
            // A full fence: a worker going to sleep either sees the new generation or is counted here.
            Interlocked.Increment(ref _generation);
            // The scheduling thread takes part when it completes, so one batch is left for it.
            var wake = Math.Min(Volatile.Read(ref _sleepers), work.BatchCount - 1);
            if (wake > 0)
                _wake.Release(wake);
        }

        return new JobHandle(work, work.Version);
    }

    /// <summary>Stops the workers after the batches they are running; jobs still pending run when completed.</summary>
    public void Dispose()
    {
        if (_stopping)
            return;
        _stopping = true;
        if (_workers.Length > 0)
            _wake.Release(_workers.Length);
        foreach (var worker in _workers)
            worker.Join();
        _wake.Dispose();
    }

    // A job finished that others wait for: watching workers look again, sleeping ones wake.
    internal void Announce()
    {
        Interlocked.Increment(ref _generation);
        var wake = Math.Min(Volatile.Read(ref _sleepers), _workers.Length);
        if (wake > 0 && !_stopping)
            _wake.Release(wake);
    }

    internal int Generation => Volatile.Read(ref _generation);

    internal void Withdraw(JobWork work)
    {
        if (_workers.Length == 0)
            return;
        lock (_pending)
            _pending.Remove(work);
    }

    private void WorkerLoop()
    {
        while (!_stopping)
        {
            var seen = Volatile.Read(ref _generation);
            var work = Take();
            if (work is not null)
            {
                try
                {
                    work.RunBatches(this, seen);
                }
                finally
                {
                    work.LeaveWorker();
                }

                continue;
            }

            if (SpinWhile(seen))
                continue;
            Interlocked.Increment(ref _sleepers);
            if (Volatile.Read(ref _generation) == seen && !_stopping)
                _wake.Wait();
            Interlocked.Decrement(ref _sleepers);
        }
    }

    // True when a job was scheduled (or the scheduler stops) within the spin time.
    private bool SpinWhile(int generation)
    {
        var until = Stopwatch.GetTimestamp() + SpinTicks;
        // SpinWait yields its core after a few rounds, so on a busy machine watching costs others little.
        var spin = default(SpinWait);
        while (Volatile.Read(ref _generation) == generation)
        {
            if (_stopping || Stopwatch.GetTimestamp() > until)
                return _stopping;
            spin.SpinOnce(sleep1Threshold: -1);
        }

        return true;
    }

    private JobWork? Take()
    {
        lock (_pending)
        {
            for (var i = 0; i < _pending.Count; i++)
            {
                var work = _pending[i];
                if (!work.IsClaimable)
                    continue;
                work.EnterWorker();
                return work;
            }
        }

        return null;
    }
}
