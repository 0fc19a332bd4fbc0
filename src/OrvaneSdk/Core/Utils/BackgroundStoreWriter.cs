using Squishbox.Engine.Logging;

namespace OrvaneSdk.Core.Utils;

/// <summary>
/// Builds and stores texts on a worker thread, so a long queue's write never holds up a frame.
/// The caller hands over a snapshot and a way to turn it into text; a key handed over again
/// before its earlier write began is written once, with the newer text.
/// </summary>
public sealed class BackgroundStoreWriter
{
    private readonly Storage _storage;
    private readonly ILog _log;
    private readonly Lock _gate = new();
    private readonly OrderedDictionary<string, Func<string>> _pending = new(StringComparer.Ordinal);
    private Task _drain = Task.CompletedTask;
    private bool _draining;

    public BackgroundStoreWriter(Storage storage, ILog log)
    {
        ArgumentNullException.ThrowIfNull(storage);
        ArgumentNullException.ThrowIfNull(log);
        _storage = storage;
        _log = log;
    }

    /// <summary>Stores <paramref name="text"/>'s result under <paramref name="key"/> soon, off the calling thread.</summary>
    public void Write(string key, Func<string> text)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(text);
        lock (_gate)
        {
            _pending[key] = text;
            if (_draining)
                return;
            _draining = true;
            _drain = Task.Run(Drain);
        }
    }

    /// <summary>Blocks until everything handed over before this call is stored (or has failed and been logged).</summary>
    public void WaitIdle()
    {
        Task drain;
        lock (_gate)
            drain = _drain;
        // Through the handle, so the wait never runs a drain that has not started on this thread.
        ((IAsyncResult)drain).AsyncWaitHandle.WaitOne();
    }

    private void Drain()
    {
        while (true)
        {
            KeyValuePair<string, Func<string>> next;
            lock (_gate)
            {
                if (_pending.Count == 0)
                {
                    _draining = false;
                    return;
                }

                next = _pending.GetAt(0);
                _pending.RemoveAt(0);
            }

            try
            {
                _storage.SetString(next.Key, next.Value());
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                _log.Error($"The SDK could not store {next.Key}", ex);
            }
        }
    }
}
