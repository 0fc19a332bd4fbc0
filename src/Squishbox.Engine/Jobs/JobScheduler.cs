using System.Diagnostics;

namespace Squishbox.Engine.Jobs;

/// <summary>
/// Runs parallel-for jobs on a fixed set of worker threads. Scheduling copies the job into a
/// pooled runner and wakes the workers; the thread that completes the handle runs the batches
/// nobody has claimed yet, so a scheduler with no workers runs every job inside
/// <see cref="JobHandle.Complete"/>. Neither scheduling nor completing allocates once each job
/// type has run a few times.
/// Pending jobs sit in a fixed table of slots that workers scan without a lock, so a worker the
/// system deschedules never holds up scheduling, completing or the other workers.
/// A worker that runs out of work watches for the next job for a short while before it sleeps,
/// as OpenMP's workers do: jobs scheduled back to back (the passes of one fixed step) then start
/// without waiting for threads to wake up. A job takes only the team its measured cost pays
/// for, so a small job does not stir every worker. While all sleep, the first worker
/// looks for jobs every millisecond and wakes the others, so that scheduling never makes a
/// system call: on a busy machine a woken thread can preempt its waker, which would stall the
/// frame. A worker that joins a job wakes another only while the batches left would outlast the
/// wake-up, and a thread that completes a job with batches still unclaimed wakes one itself and
/// runs them meanwhile, so the job it waits for never waits for the lookout.
/// </summary>
public sealed class JobScheduler : IDisposable
{
    // How often the first worker, the lookout, looks for new jobs while the workers sleep.
    private const int LOOKOUT_MILLISECONDS = 1;
    private readonly Thread[] _workers;
    private readonly SemaphoreSlim _wake = new(0);
    // How long an idle worker watches for the next job before it sleeps on the semaphore, and
    // a completing thread watches for the last batches before it blocks: 100 µs.
    internal static readonly long SpinTicks = Stopwatch.Frequency / 10_000;
    // The work that pays for one more worker on a job: 5 µs. Each worker that takes part is one
    // more the system may deschedule while it holds a batch that the completing thread then
    // waits for, but in the level's frames teams of 20 µs and 50 µs of work a worker left the
    // main thread more of the step to run itself: a median frame 15–40% longer, and no shorter
    // tail. At 5 µs the default toy's passes take most workers; the small jobs (the cache copy,
    // an empty job) take one or two.
    internal static readonly long TeamTicks = Stopwatch.Frequency / 200_000;
    // What waking a sleeping worker takes, from the release to the worker running: ~15 µs.
    internal static readonly long WakeTicks = Stopwatch.Frequency / 66_000;

    // More jobs than this in flight at once run on the threads that complete them.
    private const int SLOTS = 64;
    private readonly JobWork?[] _slots = new JobWork?[SLOTS];
    // One past the highest slot ever used: how far workers scan.
    private int _slotLimit;
    // Tells jobs' scheduling order apart, since slots are reused in any order.
    private long _sequence;
    private volatile bool _stopping;
    // Bumped by every schedule and by every job that others wait for when it finishes; idle workers watch it.
    private int _generation;
    private int _sleepers;
    // 1 from the moment a completing thread wakes a worker until a worker wakes.
    private int _waking;

    /// <param name="workerCount">Worker threads; by default one fewer than the processors.</param>
    public JobScheduler(int? workerCount = null)
    {
        var count = workerCount ?? Math.Max(1, Environment.ProcessorCount - 1);
        ArgumentOutOfRangeException.ThrowIfNegative(count, nameof(workerCount));
        _workers = new Thread[count];
        for (var i = 0; i < count; i++)
        {
            var lookout = i == 0;
            _workers[i] = new Thread(() => WorkerLoop(lookout)) { IsBackground = true, Name = $"Job worker {i}" };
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
            Publish(work);
            // A full fence: a worker going to sleep either sees the new generation or is counted here.
            Interlocked.Increment(ref _generation);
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

    // A job finished that others wait for: watching workers and the lookout look again.
    internal void Announce() => Interlocked.Increment(ref _generation);

    /// <summary>
    /// Called by a thread about to run a job's batches: wakes one worker when all of them sleep
    /// and none is being woken (each worker that finds work then wakes the next). A thread that
    /// schedules never wakes anyone, so a job that has finished by the time it is completed, as
    /// in a paced frame, costs it no wake-up, nor the preemption by the thread woken.
    /// </summary>
    internal void WakeForHelp()
    {
        if (Volatile.Read(ref _sleepers) == _workers.Length && _workers.Length > 0 && Interlocked.Exchange(ref _waking, 1) == 0)
            Wake();
    }

    // Wakes a sleeping worker.
    private void Wake()
    {
        if (Volatile.Read(ref _sleepers) > 0 && !_stopping)
            _wake.Release();
    }

    internal int Generation => Volatile.Read(ref _generation);

    internal void Withdraw(JobWork work)
    {
        if (work.Slot >= 0)
            Interlocked.CompareExchange(ref _slots[work.Slot], null, work);
    }

    private void Publish(JobWork work)
    {
        work.Sequence = Interlocked.Increment(ref _sequence);
        for (var i = 0; i < SLOTS; i++)
        {
            if (Interlocked.CompareExchange(ref _slots[i], work, null) is not null)
                continue;
            work.Slot = i;
            int limit;
            while ((limit = Volatile.Read(ref _slotLimit)) <= i && Interlocked.CompareExchange(ref _slotLimit, i + 1, limit) != limit)
            {
            }

            return;
        }

        work.Slot = -1;
    }

    private void WorkerLoop(bool lookout)
    {
        while (!_stopping)
        {
            var seen = Volatile.Read(ref _generation);
            var work = Take();
            if (work is not null)
            {
                if (work.NeedsHelp)
                    Wake();
                try
                {
                    work.RunBatches(this, seen);
                }
                finally
                {
                    work.LeaveTeam();
                    work.LeaveWorker();
                }

                continue;
            }

            if (SpinWhile(seen))
                continue;
            Interlocked.Increment(ref _sleepers);
            if (!lookout)
            {
                if (Volatile.Read(ref _generation) == seen && !_stopping)
                    _wake.Wait();
            }
            else
            {
                while (Volatile.Read(ref _generation) == seen && !_stopping)
                    _wake.Wait(LOOKOUT_MILLISECONDS);
            }

            Volatile.Write(ref _waking, 0);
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

    // The earliest scheduled job with batches to hand out, entered; null when there is none.
    private JobWork? Take()
    {
        while (true)
        {
            JobWork? earliest = null;
            var limit = Volatile.Read(ref _slotLimit);
            for (var i = 0; i < limit; i++)
            {
                var work = Volatile.Read(ref _slots[i]);
                if (work is not null && work.IsClaimable && work.HasRoom && (earliest is null || work.Sequence < earliest.Sequence))
                    earliest = work;
            }

            if (earliest is null)
                return null;
            // The runner may have finished and gone back to the pool since it was read; entering
            // fails then, or finds whatever job it runs now, which is just as live.
            if (earliest.TryEnterWorker())
            {
                if (earliest.TryJoin())
                {
                    if (earliest.IsClaimable)
                        return earliest;
                    earliest.LeaveTeam();
                }

                earliest.LeaveWorker();
            }
        }
    }
}
