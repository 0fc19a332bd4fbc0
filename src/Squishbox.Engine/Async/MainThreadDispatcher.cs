using Squishbox.Engine.Logging;

namespace Squishbox.Engine.Async;

/// <summary>
/// The main thread's synchronization context. Work posted from any thread runs on the main
/// thread in the continuations phase; work posted while that phase runs waits for the next
/// frame, so a loop of yields never starves the frame. An exception escaping posted work
/// (such as one thrown by an <c>async void</c> method) is logged and the loop goes on.
/// </summary>
public sealed class MainThreadDispatcher : SynchronizationContext
{
    private readonly ILog _log;
    private readonly Lock _gate = new();
    private List<(SendOrPostCallback Callback, object? State)> _queue = [];
    private List<(SendOrPostCallback Callback, object? State)> _running = [];
    private int _mainThreadId = Environment.CurrentManagedThreadId;

    public MainThreadDispatcher(ILog log) => _log = log;

    /// <summary>True when called on the thread that pumps this dispatcher.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Number of callbacks waiting for the next pump.</summary>
    public int Pending
    {
        get
        {
            lock (_gate)
                return _queue.Count;
        }
    }

    /// <summary>
    /// Makes <paramref name="dispatcher"/> the current context of the calling thread (and that
    /// thread its main thread) until the returned scope is disposed.
    /// </summary>
    public static ContextScope Enter(MainThreadDispatcher dispatcher)
    {
        var previous = Current;
        dispatcher._mainThreadId = Environment.CurrentManagedThreadId;
        SetSynchronizationContext(dispatcher);
        return new ContextScope(previous);
    }

    /// <inheritdoc />
    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_gate)
            _queue.Add((d, state));
    }

    /// <inheritdoc />
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception ex)
            {
                error = ex;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (error is not null)
            throw new InvalidOperationException("Work sent to the main thread failed", error);
    }

    /// <inheritdoc />
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs everything posted before this call; called once per frame by the host.</summary>
    public void Pump()
    {
        lock (_gate)
            (_queue, _running) = (_running, _queue);

        for (var i = 0; i < _running.Count; i++)
        {
            var (callback, state) = _running[i];
            try
            {
                callback(state);
            }
            catch (Exception ex)
            {
                _log.Error("Unhandled error in an asynchronous routine", ex);
            }
        }

        _running.Clear();
    }

    /// <summary>Restores the previous synchronization context when disposed.</summary>
    public readonly struct ContextScope : IDisposable
    {
        private readonly SynchronizationContext? _previous;

        internal ContextScope(SynchronizationContext? previous) => _previous = previous;

        public void Dispose() => SetSynchronizationContext(_previous);
    }
}
