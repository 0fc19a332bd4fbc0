using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Squishbox.Services.Storage;

namespace Squishbox.Services.Collector;

/// <summary>
/// Commits uploads in groups: a free writer takes every job waiting (up to a bound), runs them in
/// one transaction and completes them after the commit, so a request is answered only when what
/// it brought is durable. A group that fails is retried job by job, so one bad upload fails alone.
/// Memory is bounded by a budget of request bytes reserved before a body is read.
/// </summary>
/// <remarks>
/// The request that finds a writer free commits on its own thread: a lone upload is written with
/// no hand-over between threads, which on a busy machine costs more than the write. Only when
/// more jobs wait after a group does the work move to the thread pool, so that request is answered.
/// </remarks>
public sealed class WriteQueue : IAsyncDisposable
{
    private const int MAX_GROUP = 256;

    private readonly ConcurrentQueue<WriteJob> _jobs = new();
    private readonly ConcurrentStack<Writer> _idle = new();
    private readonly ILogger _log;
    private readonly long _maxPendingBytes;
    private readonly int _writers;
    private long _pendingBytes;
    private volatile bool _stopping;

    public WriteQueue(ServiceStore store, long maxPendingBytes, int writers, ILogger log)
    {
        ArgumentNullException.ThrowIfNull(store);
        _log = log;
        _maxPendingBytes = maxPendingBytes;
        _writers = store.Kind == StoreKind.Sqlite ? 1 : Math.Max(1, writers);
        for (var i = 0; i < _writers; i++)
            _idle.Push(new Writer(store));
    }

    /// <summary>Bytes reserved and not yet released.</summary>
    public long PendingBytes => Interlocked.Read(ref _pendingBytes);

    /// <summary>
    /// Reserves room for a body of <paramref name="bytes"/>; false when the budget is spent. A body
    /// alone in an idle queue always gets room, so a backlog larger than the budget still lands.
    /// </summary>
    public bool TryReserve(long bytes)
    {
        var total = Interlocked.Add(ref _pendingBytes, bytes);
        if (total <= _maxPendingBytes || total == bytes)
            return true;
        Interlocked.Add(ref _pendingBytes, -bytes);
        return false;
    }

    public void Release(long bytes) => Interlocked.Add(ref _pendingBytes, -bytes);

    /// <summary>Queues the writes; the task ends with their result once committed, or fails.</summary>
    internal Task<int> Enqueue(WriteJob job)
    {
        _jobs.Enqueue(job);
        if (_stopping)
            FailWaiting();
        else if (_idle.TryPop(out var writer))
            _ = Drain(writer, handedOver: false);
        return job.Done.Task;
    }

    public async ValueTask DisposeAsync()
    {
        _stopping = true;
        // Running groups finish what was queued before the stop; later jobs fail.
        var writers = new List<Writer>(_writers);
        while (writers.Count < _writers)
        {
            if (_idle.TryPop(out var writer))
                writers.Add(writer);
            else
                await Task.Delay(10);
        }

        FailWaiting();
        foreach (var writer in writers)
            await writer.DisposeAsync();
    }

    private void FailWaiting()
    {
        while (_jobs.TryDequeue(out var job))
            job.Done.TrySetException(new InvalidOperationException("The service is stopping"));
    }

    private async Task Drain(Writer writer, bool handedOver)
    {
        if (handedOver)
            await Task.Yield();
        var group = new List<WriteJob>(Math.Min(MAX_GROUP, _jobs.Count + 1));
        while (group.Count < MAX_GROUP && _jobs.TryDequeue(out var job))
            group.Add(job);
        if (group.Count > 0)
            await CommitGroup(writer, group);

        if (!_jobs.IsEmpty)
        {
            _ = Drain(writer, handedOver: true);
            return;
        }

        _idle.Push(writer);
        // A job queued while this writer was being given back found no writer free: take it now.
        if (!_jobs.IsEmpty && _idle.TryPop(out var again))
            _ = Drain(again, handedOver: true);
    }

    private async Task CommitGroup(Writer writer, List<WriteJob> group)
    {
        group.Sort((a, b) => string.CompareOrdinal(a.Installation, b.Installation));
        try
        {
            var results = await writer.Commit(group);
            for (var i = 0; i < group.Count; i++)
                group[i].Done.TrySetResult(results[i]);
        }
        catch (Exception ex) when (group.Count > 1)
        {
            _log.LogWarning(ex, "A group of {Count} uploads failed; committing them one by one", group.Count);
            foreach (var job in group)
                await CommitAlone(writer, job);
        }
        catch (Exception ex)
        {
            group[0].Done.TrySetException(ex);
        }
    }

    private static async Task CommitAlone(Writer writer, WriteJob job)
    {
        try
        {
            job.Done.TrySetResult((await writer.Commit([job]))[0]);
        }
        catch (Exception ex)
        {
            job.Done.TrySetException(ex);
        }
    }

    // One connection for the writer's life, opened again after a failure.
    private sealed class Writer(ServiceStore store) : IAsyncDisposable
    {
        private System.Data.Common.DbConnection? _connection;

        public async Task<int[]> Commit(List<WriteJob> jobs)
        {
            _connection ??= await store.OpenWriterAsync();
            try
            {
                await using var transaction = await store.BeginWriteAsync(_connection);
                var results = new int[jobs.Count];
                for (var i = 0; i < jobs.Count; i++)
                    results[i] = await jobs[i].RunAsync(store, _connection, transaction);
                await transaction.CommitAsync();
                store.Committed();
                return results;
            }
            catch
            {
                await DisposeAsync();
                throw;
            }
        }

        public async ValueTask DisposeAsync()
        {
            if (_connection is not null)
                await _connection.DisposeAsync();
            _connection = null;
        }
    }
}
