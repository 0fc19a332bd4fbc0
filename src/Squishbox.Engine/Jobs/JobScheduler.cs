namespace Squishbox.Engine.Jobs;

/// <summary>
/// Runs parallel-for jobs on a fixed set of worker threads. Scheduling copies the job into a
/// pooled runner and wakes the workers; the thread that completes the handle runs the batches
/// nobody has claimed yet, so a scheduler with no workers runs every job inside
/// <see cref="JobHandle.Complete"/>. Neither scheduling nor completing allocates once each job
/// type has run a few times.
/// </summary>
public sealed class JobScheduler : IDisposable
{
    private readonly Thread[] _workers;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly List<JobWork> _pending = new(8);
    private volatile bool _stopping;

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
    /// batches of <paramref name="batchSize"/>, with no dependency on other jobs. The job is
    /// copied, so later changes to the caller's value do not reach it. An empty range gives the
    /// empty handle.
    /// </summary>
    public JobHandle Schedule<T>(in T job, int length, int batchSize)
        where T : struct, IJobParallelFor
    {
        ObjectDisposedException.ThrowIf(_stopping, this);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfLessThan(batchSize, 1);
        if (length == 0)
            return default;

        var work = JobWork<T>.Rent(job);
        work.Begin(this, length, batchSize);
        if (_workers.Length > 0)
        {
            lock (_pending)
                _pending.Add(work);
            // The scheduling thread takes part when it completes, so one batch is left for it.
            var wake = Math.Min(_workers.Length, work.BatchCount - 1);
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

    internal void Withdraw(JobWork work)
    {
        if (_workers.Length == 0)
            return;
        lock (_pending)
            _pending.Remove(work);
    }

    private void WorkerLoop()
    {
        while (true)
        {
            _wake.Wait();
            if (_stopping)
                return;
            var work = Take();
            if (work is null)
                continue;
            try
            {
                work.RunBatches();
            }
            finally
            {
                work.LeaveWorker();
            }
        }
    }

    private JobWork? Take()
    {
        lock (_pending)
        {
            for (var i = 0; i < _pending.Count; i++)
            {
                var work = _pending[i];
                if (!work.HasUnclaimedBatches)
                    continue;
                work.EnterWorker();
                return work;
            }
        }

        return null;
    }
}
