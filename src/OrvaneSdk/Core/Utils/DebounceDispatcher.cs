using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;

namespace OrvaneSdk.Core.Utils;

/// <summary>
/// Defers an action by a fixed delay. A run goes ahead only if no different action was
/// dispatched meanwhile: one fixed action dispatched repeatedly runs once per dispatch, while a
/// new action per call runs only for the last call of a burst. <see cref="Flush"/> runs what is
/// still waiting, so a normal quit loses nothing.
/// </summary>
public sealed class DebounceDispatcher
{
    private readonly int _debounceMs;
    private Action? _prevDebouncedAction;
    private readonly ITimers _timers;
    private readonly ILog _log;
    private long _dispatches;
    private long _flushedThrough;
    private int _waiting;

    public DebounceDispatcher(int debounceMs, ITimers timers, ILog log)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(debounceMs);
        _debounceMs = debounceMs;
        _timers = timers;
        _log = log;
    }

    /// <summary>Starts a deferred run of <paramref name="debouncedAction"/> and returns at once.</summary>
    public void Dispatch(Action debouncedAction)
    {
        ArgumentNullException.ThrowIfNull(debouncedAction);
        Run(debouncedAction).Forget(_log);
    }

    /// <summary>Runs the latest action now if a run is still waiting; the waiting runs then do nothing.</summary>
    public void Flush()
    {
        if (_waiting == 0 || _prevDebouncedAction is null || _flushedThrough == _dispatches)
            return;
        _flushedThrough = _dispatches;
        _prevDebouncedAction();
    }

    private async Task Run(Action action)
    {
        _prevDebouncedAction = action;
        var ticket = ++_dispatches;
        _waiting++;
        try
        {
            await _timers.Delay(_debounceMs / 1000.0, TimeKind.Realtime);
        }
        finally
        {
            _waiting--;
        }

        // Delegates are equal when they run the same method on the same target.
        if (ticket > _flushedThrough && Equals(_prevDebouncedAction, action))
            action();
    }
}
