using System.Runtime.ExceptionServices;

namespace Squishbox.Engine.Jobs;

/// <summary>
/// One scheduled parallel-for: batches are claimed with an interlocked counter by the workers
/// and by the thread that completes it. Instances are pooled per job type and reused, so the
/// version tells a live handle from a stale one.
/// </summary>
internal abstract class JobWork
{
    private readonly ManualResetEventSlim _done = new(false);
    private JobScheduler? _scheduler;
    private int _nextBatch;
    private int _remainingBatches;
    private int _activeWorkers;
    private ExceptionDispatchInfo? _error;

    protected int Length { get; private set; }

    protected int BatchSize { get; private set; }

    internal int BatchCount { get; private set; }

    internal int Version { get; private set; }

    internal bool HasUnclaimedBatches => Volatile.Read(ref _nextBatch) < BatchCount;

    internal void Begin(JobScheduler scheduler, int length, int batchSize)
    {
        _scheduler = scheduler;
        Length = length;
        BatchSize = batchSize;
        BatchCount = (length + batchSize - 1) / batchSize;
        _remainingBatches = BatchCount;
        _error = null;
        _done.Reset();
        Volatile.Write(ref _nextBatch, 0);
    }

    // Called under the scheduler's lock when a worker takes this work.
    internal void EnterWorker() => Interlocked.Increment(ref _activeWorkers);

    internal void LeaveWorker() => Interlocked.Decrement(ref _activeWorkers);

    internal void RunBatches()
    {
        while (true)
        {
            var batch = Interlocked.Increment(ref _nextBatch) - 1;
            if (batch >= BatchCount)
                return;
            var start = batch * BatchSize;
            var end = Math.Min(start + BatchSize, Length);
            try
            {
                ExecuteRange(start, end);
            }
            catch (Exception ex)
            {
                Interlocked.CompareExchange(ref _error, ExceptionDispatchInfo.Capture(ex), null);
            }

            if (Interlocked.Decrement(ref _remainingBatches) == 0)
                _done.Set();
        }
    }

    internal void Complete(int version)
    {
        if (version != Version)
            return;
        RunBatches();
        _done.Wait();
        _scheduler!.Withdraw(this);
        // A worker may still be leaving RunBatches; it finds no batch left, so wait it out
        // before the instance can be reused.
        var spin = default(SpinWait);
        while (Volatile.Read(ref _activeWorkers) != 0)
            spin.SpinOnce();

        var error = _error;
        _error = null;
        _scheduler = null;
        Version++;
        Release();
        error?.Throw();
    }

    protected abstract void ExecuteRange(int start, int end);

    protected abstract void Release();
}
