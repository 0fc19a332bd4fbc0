using System.Diagnostics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace Squishbox.Engine.Jobs;

/// <summary>
/// One scheduled parallel-for: batches are claimed with an interlocked counter by the workers
/// and by the thread that completes it. Instances are pooled per job type and reused, so the
/// version tells a live handle from a stale one.
/// Claims are guided: a thread takes a share of the batches still unclaimed (at least one), so
/// a long job costs a few hundred claims rather than one per batch, and the end of the range
/// is still shared out batch by batch.
/// A job may wait for another: its batches are not handed out before that one has finished.
/// Each job type's cost per index is measured as it runs, and a job takes only as many workers
/// as its estimated work pays for (<see cref="JobScheduler.TeamTicks"/> each): every thread that
/// takes part is one more that the system may deschedule while it holds a batch the completing
/// thread then waits for, and a small body's step gains nothing from the whole machine.
/// The runner goes back to the pool when both its owner and the last worker that took it have
/// let go, so completing never waits for a worker that took the job but found nothing left.
/// </summary>
internal abstract class JobWork
{
    // Completion is a flag with a monitor to block on: unlike an event, it allocates nothing
    // the first time a thread has to block on it.
    private readonly object _doneGate = new();
    private volatile bool _done;
    private JobScheduler? _scheduler;
    private JobHandle _dependency;
    private volatile bool _hasDependents;
    private Counters _counters;
    private int _claimShare;
    private int _team;
    // In 1/1024 of a stopwatch tick, as the type's cost per index; 0 while unmeasured.
    private long _batchCost;
    private ExceptionDispatchInfo? _error;
    private int _version;

    protected int Length { get; private set; }

    protected int BatchSize { get; private set; }

    internal int BatchCount { get; private set; }

    internal int Version => Volatile.Read(ref _version);

    internal bool HasUnclaimedBatches => Volatile.Read(ref _counters.NextBatch) < BatchCount;

    // A batch may be handed out: some are unclaimed and the job it waits for has finished.
    internal bool IsClaimable => HasUnclaimedBatches && _dependency.IsFinished;

    // Another worker may join: fewer than the job's team are running its batches.
    internal bool HasRoom => Volatile.Read(ref _counters.Joined) < _team;

    // Waking one more worker pays: the batches left would keep the team busy longer than a wake-up takes.
    internal bool NeedsHelp
    {
        get
        {
            var left = BatchCount - Volatile.Read(ref _counters.NextBatch);
            var joined = Volatile.Read(ref _counters.Joined);
            return left > 0 && joined < _team && (_batchCost == 0 || left * _batchCost / 1024 > JobScheduler.WakeTicks * Math.Max(1, joined));
        }
    }

    /// <summary>The workers that may run this job's batches at once.</summary>
    internal int Team => _team;

    internal void Begin(JobScheduler scheduler, int length, int batchSize, JobHandle dependency)
    {
        _scheduler = scheduler;
        _dependency = dependency;
        _hasDependents = false;
        Length = length;
        BatchSize = batchSize;
        BatchCount = (length + batchSize - 1) / batchSize;
        var cost = CostPerIndex;
        _batchCost = cost * batchSize;
        _team = cost == 0 ? scheduler.WorkerCount
            : (int)Math.Clamp(cost * length / 1024 / JobScheduler.TeamTicks + 1, Math.Min(1, scheduler.WorkerCount), scheduler.WorkerCount);
        _claimShare = 4 * (scheduler.WorkerCount + 1);
        _counters.Joined = 0;
        _counters.ExecutedTicks = 0;
        _counters.RemainingBatches = BatchCount;
        _error = null;
        _done = false;
        _counters.NextBatch = 0;
        Slot = -1;
        // The owner's reference, dropped when it completes; last, so that a worker that enters
        // the runner sees the whole job.
        Volatile.Write(ref _counters.References, 1);
    }

    /// <summary>The scheduler's slot holding this job, −1 when it found none free.</summary>
    internal int Slot { get; set; }

    internal long Sequence { get; set; }

    // A worker takes a reference unless the runner is pooled (none left), so it cannot be reused under it.
    internal bool TryEnterWorker()
    {
        var references = Volatile.Read(ref _counters.References);
        while (references > 0)
        {
            var seen = Interlocked.CompareExchange(ref _counters.References, references + 1, references);
            if (seen == references)
                return true;
            references = seen;
        }

        return false;
    }

    internal void LeaveWorker() => LetGo();

    // A worker that has entered joins the team unless it is full.
    internal bool TryJoin()
    {
        var joined = Volatile.Read(ref _counters.Joined);
        while (joined < _team)
        {
            var seen = Interlocked.CompareExchange(ref _counters.Joined, joined + 1, joined);
            if (seen == joined)
                return true;
            joined = seen;
        }

        return false;
    }

    internal void LeaveTeam() => Interlocked.Decrement(ref _counters.Joined);

    /// <summary>Finished for good: every batch of that run has completed, or the runner has moved on to a later job.</summary>
    internal bool IsFinished(int version) => _done || Version != version;

    internal void AddDependent() => _hasDependents = true;

    /// <summary>
    /// Claims and runs batches until none is left; with a scheduler, also stops once its
    /// generation has moved on from <paramref name="generation"/> (a job was scheduled or became
    /// claimable), so that a worker goes back to the earliest job that has work.
    /// </summary>
    internal void RunBatches(JobScheduler? scheduler = null, int generation = 0)
    {
        while (scheduler is null || scheduler.Generation == generation)
        {
            var first = Volatile.Read(ref _counters.NextBatch);
            if (first >= BatchCount)
                return;
            var take = Math.Max(1, (BatchCount - first) / _claimShare);
            if (Interlocked.CompareExchange(ref _counters.NextBatch, first + take, first) != first)
                continue;
            var start = first * BatchSize;
            var end = (int)Math.Min((long)(first + take) * BatchSize, Length);
            var started = Stopwatch.GetTimestamp();
            try
            {
                ExecuteRange(start, end);
            }
            catch (Exception ex)
            {
                Interlocked.CompareExchange(ref _error, ExceptionDispatchInfo.Capture(ex), null);
            }

            // Only the batches' own time, so that the estimate does not grow with the team's
            // claiming; counted before the batches are, so the owner reads it once done.
            Interlocked.Add(ref _counters.ExecutedTicks, Stopwatch.GetTimestamp() - started);
            if (Interlocked.Add(ref _counters.RemainingBatches, -take) == 0)
                SetDone();
        }
    }

    internal void Complete(int version)
    {
        if (version != Version)
            return;
        // The job waited for runs first, on this thread too if need be; this one still runs
        // if that one failed, so that neither is left behind in the scheduler.
        ExceptionDispatchInfo? upstream = null;
        try
        {
            _dependency.Complete();
        }
        catch (Exception ex)
        {
            upstream = ExceptionDispatchInfo.Capture(ex);
        }

        if (HasUnclaimedBatches)
            _scheduler!.WakeForHelp();
        RunBatches();
        // The other threads' last batches are usually a few microseconds away: watch for them
        // before blocking, which would cost a wake-up far longer than that.
        var until = Stopwatch.GetTimestamp() + JobScheduler.SpinTicks;
        var watch = default(SpinWait);
        while (!_done && Stopwatch.GetTimestamp() < until)
            watch.SpinOnce(sleep1Threshold: -1);
        WaitDone();
        Measure(Volatile.Read(ref _counters.ExecutedTicks));
        _scheduler!.Withdraw(this);
        var error = upstream ?? _error;
        _error = null;
        _scheduler = null;
        _dependency = default;
        Interlocked.Increment(ref _version);
        // A worker still leaving RunBatches finds no batch left; the last to let go pools the runner.
        LetGo();
        error?.Throw();
    }

    // Folds this run's time in batches, all threads together, into the type's estimate.
    private void Measure(long ticks)
    {
        var run = Math.Max(1, ticks * 1024 / Length);
        var cost = CostPerIndex;
        // A thread descheduled in the middle of a batch makes a run look many times dearer:
        // such a run only nudges the estimate up, so that a job that really became dearer
        // still gets its team after a few runs.
        CostPerIndex = cost == 0 ? run : run > 2 * cost ? cost + cost / 8 : cost + (run - cost) / 4;
    }

    private void LetGo()
    {
        if (Interlocked.Decrement(ref _counters.References) == 0)
            Release();
    }

    private void SetDone()
    {
        // Read before the flag is set: once it is, the owner may complete and reuse this runner.
        var scheduler = _scheduler;
        lock (_doneGate)
        {
            _done = true;
            Monitor.PulseAll(_doneGate);
        }

        // Either this sees a dependent scheduled meanwhile, or the workers its scheduling
        // alerted see the flag: a full fence on both sides.
        Interlocked.MemoryBarrier();
        if (_hasDependents)
            scheduler?.Announce();
    }

    private void WaitDone()
    {
        if (_done)
            return;
        lock (_doneGate)
        {
            while (!_done)
                Monitor.Wait(_doneGate);
        }
    }

    protected abstract void ExecuteRange(int start, int end);

    /// <summary>The job type's measured cost per index, in 1/1024 of a stopwatch tick; 0 until a run has been measured.</summary>
    protected abstract long CostPerIndex { get; set; }

    protected abstract void Release();

    // The claim counters get cache lines of their own, away from the job's fields that every
    // worker reads, so claiming does not keep evicting the job from the other cores.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct Counters
    {
        [FieldOffset(64)]
        public int NextBatch;

        [FieldOffset(68)]
        public int RemainingBatches;

        [FieldOffset(72)]
        public int References;

        [FieldOffset(76)]
        public int Joined;

        [FieldOffset(80)]
        public long ExecutedTicks;
    }
}
