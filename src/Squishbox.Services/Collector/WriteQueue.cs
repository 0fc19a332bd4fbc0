using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Squishbox.Services.Storage;

namespace Squishbox.Services.Collector;

/// <summary>
/// Commits uploads in groups: each writer takes every job waiting (up to a bound), runs them in one
/// transaction and completes them after the commit, so a request is answered only when what it
/// brought is durable. A group that fails is retried job by job, so one bad upload fails alone.
/// Memory is bounded by a budget of request bytes reserved before a body is read.
/// </summary>
public sealed class WriteQueue : IAsyncDisposable
{
    private const int MAX_GROUP = 256;

    private readonly Channel<WriteJob> _jobs = Channel.CreateUnbounded<WriteJob>(new UnboundedChannelOptions { SingleWriter = false });
    private readonly ServiceStore _store;
    private readonly ILogger _log;
    private readonly long _maxPendingBytes;
    private readonly Task[] _writers;
    private long _pendingBytes;

    public WriteQueue(ServiceStore store, long maxPendingBytes, int writers, ILogger log)
    {
        _store = store;
        _log = log;
        _maxPendingBytes = maxPendingBytes;
        var count = store.Kind == StoreKind.Sqlite ? 1 : Math.Max(1, writers);
        _writers = Enumerable.Range(0, count).Select(_ => Task.Run(WriteLoop)).ToArray();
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
        if (!_jobs.Writer.TryWrite(job))
            job.Done.SetException(new InvalidOperationException("The service is stopping"));
        return job.Done.Task;
    }

    public async ValueTask DisposeAsync()
    {
        _jobs.Writer.TryComplete();
        await Task.WhenAll(_writers);
    }

    private async Task WriteLoop()
    {
        var group = new List<WriteJob>(MAX_GROUP);
        var writer = new Writer(_store);
        try
        {
            while (await _jobs.Reader.WaitToReadAsync())
            {
                group.Clear();
                while (group.Count < MAX_GROUP && _jobs.Reader.TryRead(out var job))
                    group.Add(job);
                if (group.Count == 0)
                    continue;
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
        }
        finally
        {
            await writer.DisposeAsync();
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
            _connection ??= await store.OpenAsync();
            try
            {
                await using var transaction = await store.BeginWriteAsync(_connection);
                var results = new int[jobs.Count];
                for (var i = 0; i < jobs.Count; i++)
                    results[i] = await jobs[i].RunAsync(store, _connection, transaction);
                await transaction.CommitAsync();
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
