/*
 * Hands out tasks backed by waiters, which Pump later completes: due delays first, then next-frame
 * waits, then conditions. Completing a waiter can run the awaiting code inline, and that code may
 * register new waits in the middle of Pump. The sequence limit and the swapped list pairs exist so
 * that such additions neither disturb a running loop nor keep it going.
 */
using Squishbox.Engine.Runtime;

namespace Squishbox.Engine.Async;

/// <summary>
/// The host's pending delays, next-frame waits and wait-untils. Delays live in one min-heap
/// per clock, so a frame with nothing due costs three peeks however many are pending.
/// </summary>
public sealed class Timers : ITimers
{
    // Accumulated float frame times land a hair short of round numbers.
    private const double DUE_EPSILON = 1e-7;

    private readonly GameTime _time;
    private readonly IClock _monotonic;
    private readonly MainThreadDispatcher _dispatcher;
    /// <summary>
    /// Indexed by the TimeKind value, so a new clock needs a heap here, a term in PendingDelays and
    /// an arm in Now. The sequence breaks ties: equal due times complete in call order.
    /// </summary>
    private readonly PriorityQueue<Waiter, (double Due, long Sequence)>[] _heaps = [new(), new(), new(), new()];
    private List<(int Frame, Waiter Waiter)> _nextFrame = [];
    private List<(int Frame, Waiter Waiter)> _nextFrameSpare = [];
    private List<(Func<bool> Condition, Waiter Waiter)> _waitUntil = [];
    private List<(Func<bool> Condition, Waiter Waiter)> _waitUntilSpare = [];
    private long _sequence;

    internal Timers(GameTime time, IClock monotonic, MainThreadDispatcher dispatcher)
    {
        _time = time;
        _monotonic = monotonic;
        _dispatcher = dispatcher;
    }

    /// <summary>Number of delays not yet due (cancelled ones included until their time).</summary>
    public int PendingDelays => _heaps[0].Count + _heaps[1].Count + _heaps[2].Count + _heaps[3].Count;

    /// <inheritdoc />
    public Task Delay(double seconds, TimeKind kind = TimeKind.Scaled, CancellationToken cancellation = default)
    {
        EnsureMainThread();
        var waiter = new Waiter(cancellation);
        // A negative delay counts as 0, which makes it due at the next Pump.
        var due = Now(kind) + Math.Max(0, seconds);
        _heaps[(int)kind].Enqueue(waiter, (due, _sequence++));
        return waiter.Task;
    }

    /// <inheritdoc />
    public Task NextFrame(CancellationToken cancellation = default)
    {
        EnsureMainThread();
        var waiter = new Waiter(cancellation);
        _nextFrame.Add((_time.FrameCount, waiter));
        return waiter.Task;
    }

    /// <inheritdoc />
    public Task WaitUntil(Func<bool> condition, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        EnsureMainThread();
        var waiter = new Waiter(cancellation);
        _waitUntil.Add((condition, waiter));
        return waiter.Task;
    }

    /// <summary>Completes what is due; called by the host in the continuations phase.</summary>
    internal void Pump()
    {
        // Anything registered while pumping (by a continuation resumed here) waits for the next frame.
        var limit = _sequence;
        for (var kind = 0; kind < _heaps.Length; kind++)
        {
            var heap = _heaps[kind];
            var now = Now((TimeKind)kind) + DUE_EPSILON;
            // With the epsilon, a delay due at 1.0 completes when the clock reads 0.99999995. A
            // zero delay registered by a continuation has a sequence of at least limit, so the
            // loop stops there instead of spinning.
            while (heap.TryPeek(out var waiter, out var key) && key.Due <= now && key.Sequence < limit)
            {
                heap.Dequeue();
                // A cancelled delay stays in the heap until it is due; completing it then changes
                // nothing.
                waiter.Complete();
            }
        }

        PumpNextFrame();
        PumpWaitUntil();
    }

    private void PumpNextFrame()
    {
        if (_nextFrame.Count == 0)
            return;
        var frame = _time.FrameCount;
        var current = _nextFrame;
        (_nextFrame, _nextFrameSpare) = (_nextFrameSpare, current);
        // A wait registered in frame 10 is kept by that frame's pump and completed by frame 11's.
        // Keeping comes before completing, so kept waits stand ahead of those that continuations
        // add.
        foreach (var entry in current)
        {
            if (entry.Frame >= frame && !entry.Waiter.IsDone)
                _nextFrame.Add(entry);
        }

        foreach (var entry in current)
        {
            if (entry.Frame < frame)
                entry.Waiter.Complete();
        }

        current.Clear();
    }

    private void PumpWaitUntil()
    {
        if (_waitUntil.Count == 0)
            return;
        // Conditions and continuations may call WaitUntil during the loop; the swap sends those
        // entries to the other list, leaving this enumeration valid.
        var current = _waitUntil;
        (_waitUntil, _waitUntilSpare) = (_waitUntilSpare, current);
        foreach (var (condition, waiter) in current)
        {
            if (waiter.IsDone)
                continue;
            bool met;
            try
            {
                met = condition();
            }
            catch (Exception ex)
            {
                // A throwing condition fails only its own task; the remaining waits are still
                // checked.
                waiter.Fail(ex);
                continue;
            }

            if (met)
                waiter.Complete();
            else
                _waitUntil.Add((condition, waiter));
        }

        current.Clear();
    }

    private double Now(TimeKind kind) => kind switch
    {
        TimeKind.Scaled => _time.Time,
        TimeKind.Unscaled => _time.UnscaledTime,
        TimeKind.Realtime => _time.RealTime,
        _ => _monotonic.Now,
    };

    private void EnsureMainThread()
    {
        // The heaps, lists and sequence have no lock, so this check is what guards them.
        if (!_dispatcher.IsMainThread)
            throw new InvalidOperationException("Timers are used on the main thread only");
    }
}
