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
/// </summary>
internal abstract class JobWork
{
    // Completion is a flag with a monitor to block on: unlike an event, it allocates nothing
    // the first time a thread has to block on it.
    private readonly object _doneGate = new();
    private volatile bool _done;
    private JobScheduler? _scheduler;
    private Counters _counters;
    private int _claimShare;
    private ExceptionDispatchInfo? _error;

    protected int Length { get; private set; }

    protected int BatchSize { get; private set; }

    internal int BatchCount { get; private set; }

    internal int Version { get; private set; }

    internal bool HasUnclaimedBatches => Volatile.Read(ref _counters.NextBatch) < BatchCount;

    internal void Begin(JobScheduler scheduler, int length, int batchSize)
    {
        _scheduler = scheduler;
        Length = length;
        BatchSize = batchSize;
        BatchCount = (length + batchSize - 1) / batchSize;
        _claimShare = 2 * (scheduler.WorkerCount + 1);
        _counters.RemainingBatches = BatchCount;
        _error = null;
        _done = false;
        Volatile.Write(ref _counters.NextBatch, 0);
    }

    // Called under the scheduler's lock when a worker takes this work.
    internal void EnterWorker() => Interlocked.Increment(ref _counters.ActiveWorkers);

    internal void LeaveWorker() => Interlocked.Decrement(ref _counters.ActiveWorkers);

    internal void RunBatches()
    {
        while (true)
        {
            var first = Volatile.Read(ref _counters.NextBatch);
            if (first >= BatchCount)
                return;
            var take = Math.Max(1, (BatchCount - first) / _claimShare);
            if (Interlocked.CompareExchange(ref _counters.NextBatch, first + take, first) != first)
                continue;
            var start = first * BatchSize;
            var end = (int)Math.Min((long)(first + take) * BatchSize, Length);
            try
            {
                ExecuteRange(start, end);
            }
            catch (Exception ex)
            {
                Interlocked.CompareExchange(ref _error, ExceptionDispatchInfo.Capture(ex), null);
            }

            if (Interlocked.Add(ref _counters.RemainingBatches, -take) == 0)
                SetDone();
        }
    }

    internal void Complete(int version)
    {
        if (version != Version)
            return;
        RunBatches();
        // The other threads' last batches are usually a few microseconds away: watch for them
        // before blocking, which would cost a wake-up far longer than that.
        var until = Stopwatch.GetTimestamp() + JobScheduler.SpinTicks;
        while (!_done && Stopwatch.GetTimestamp() < until)
            Thread.SpinWait(16);
        WaitDone();
        _scheduler!.Withdraw(this);
        // A worker may still be leaving RunBatches; it finds no batch left, so wait it out
        // before the instance can be reused.
        var spin = default(SpinWait);
        while (Volatile.Read(ref _counters.ActiveWorkers) != 0)
            spin.SpinOnce();

        var error = _error;
        _error = null;
        _scheduler = null;
        Version++;
        Release();
        error?.Throw();
    }

    private void SetDone()
    {
        lock (_doneGate)
        {
            _done = true;
            Monitor.PulseAll(_doneGate);
        }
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
        public int ActiveWorkers;
    }
}
