/*
 * Checks when timers resume, on which clock, and on which thread. A headless host stands in for
 * the game loop: Run starts an async routine inside the main thread's dispatcher scope, the
 * routine suspends at its first await, and each stepped frame advances time and resumes what is
 * due. Tests compare frame numbers or flags set by the routine after its await. Failures in a
 * routine go to the shared memory log instead of the test.
 */
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Runtime;

namespace Squishbox.Engine.Tests.Async;

public class TimersTests
{
    private readonly MemoryLog _log = new();
    private readonly HeadlessHost _headless;

    public TimersTests()
    {
        _headless = new HeadlessHost(_log);
        // This first frame has zero length: it raises FrameCount to 1 without passing any time.
        // Expected frame numbers include it, so the first test ends at 1 + 2 + 1 = 4.
        _headless.Step(0);
    }

    private GameHost Host => _headless.Host;

    [Fact]
    public void A_delay_resumes_on_the_first_frame_at_or_after_its_time()
    {
        var frames = new List<int>();
        Run(async () =>
        {
            await Host.Timers.Delay(0.05);
            frames.Add(Host.Time.FrameCount);
        });

        // Frames of 20 ms: game time 0.02, 0.04 (not yet), 0.06 (first at or after 50 ms).
        _headless.StepFrames(2, 0.02);
        Assert.Empty(frames);
        _headless.Step(0.02);
        Assert.Equal([4], frames);
    }

    /// <summary>
    /// Five frames of 10 ms add up to just the 50 ms asked for. The comparison must include
    /// equality, and rounding in the running sum must not push the resume into a sixth frame.
    /// </summary>
    [Fact]
    public void A_delay_of_exactly_the_elapsed_time_resumes_in_that_frame()
    {
        var done = false;
        Run(async () =>
        {
            await Host.Timers.Delay(0.05);
            done = true;
        });

        _headless.StepFrames(5, 0.01);

        Assert.True(done);
    }

    /// <summary>
    /// Ten frames of 20 ms make 200 ms, well past the 50 ms delay, so a delay still waiting at the
    /// end can only be on a clock that stands still.
    /// </summary>
    [Theory]
    [InlineData(TimeKind.Scaled, false)]
    [InlineData(TimeKind.Unscaled, true)]
    [InlineData(TimeKind.Realtime, true)]
    public void Time_scale_zero_stops_only_scaled_delays(TimeKind kind, bool expectedDone)
    {
        Host.Time.TimeScale = 0;
        var done = false;
        Run(async () =>
        {
            await Host.Timers.Delay(0.05, kind);
            done = true;
        });

        _headless.StepFrames(10, 0.02);

        Assert.Equal(expectedDone, done);
    }

    /// <summary>
    /// After a 2 s stall, unscaled time has moved only 0.1 s and its 1 s delay still waits, while
    /// realtime has moved the full 2 s and its delay is done.
    /// </summary>
    [Fact]
    public void Realtime_delays_follow_the_clock_even_when_frames_are_clamped()
    {
        var done = new List<TimeKind>();
        foreach (var kind in new[] { TimeKind.Unscaled, TimeKind.Realtime })
        {
            Run(async () =>
            {
                await Host.Timers.Delay(1.0, kind);
                done.Add(kind);
            });
        }

        _headless.Step(2.0); // one stalled frame: game time advances only by the 0.1 s cap

        Assert.Equal([TimeKind.Realtime], done);
    }

    [Fact]
    public void Monotonic_delays_count_on_the_machines_clock_however_fast_the_frames_run()
    {
        // Stands apart from the clock that stepping frames moves, so it stays still until Advance
        // is called. Run is tied to the other host, so this test enters its own host's dispatcher.
        var machine = new ManualClock();
        var headless = new HeadlessHost(_log, monotonicClock: machine);
        headless.Step(0);
        var done = new List<TimeKind>();
        foreach (var kind in new[] { TimeKind.Realtime, TimeKind.Monotonic })
        {
            using var scope = MainThreadDispatcher.Enter(headless.Host.Dispatcher);
            Wait(kind).Forget(_log);
        }

        // A headless run: many frames of game time while hardly any real time passes.
        headless.StepFrames(120);
        Assert.Equal([TimeKind.Realtime], done);

        machine.Advance(1.0);
        headless.StepFrames(2);
        Assert.Equal([TimeKind.Realtime, TimeKind.Monotonic], done);

        async Task Wait(TimeKind kind)
        {
            await headless.Host.Timers.Delay(1.0, kind);
            done.Add(kind);
        }
    }

    [Fact]
    public void Await_resumes_on_the_main_thread_after_work_on_another_thread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        var worker = new TaskCompletionSource();
        Run(async () =>
        {
            await worker.Task;
            resumedOn = Environment.CurrentManagedThreadId;
        });

        var completer = new Thread(worker.SetResult);
        completer.Start();
        // Once Join returns, SetResult has finished on the other thread, so the continuation is
        // already queued when Pending is read.
        completer.Join();
        // Completing on the other thread only posted the continuation to the main thread.
        Assert.Null(resumedOn);
        Assert.Equal(1, Host.Dispatcher.Pending);
        _headless.Step();

        Assert.Equal(mainThread, resumedOn);
    }

    /// <summary>
    /// A NextFrame asked for while a frame is running waits for the following one. The loop
    /// therefore gets one turn per frame, and three frames finish its three rounds.
    /// </summary>
    [Fact]
    public void Next_frame_resumes_one_frame_later_and_a_yield_loop_never_starves_the_frame()
    {
        var seen = new List<int>();
        Run(async () =>
        {
            for (var i = 0; i < 3; i++)
            {
                await Host.Timers.NextFrame();
                seen.Add(Host.Time.FrameCount);
            }
        });
        var start = Host.Time.FrameCount;

        _headless.StepFrames(3);

        Assert.Equal([start + 1, start + 2, start + 3], seen);
    }

    /// <summary>
    /// If a zero delay completed at once, the await would carry on without suspending and this
    /// endless loop would never return from Run. It has to wait for the next frame instead, giving
    /// five counts in five frames.
    /// </summary>
    [Fact]
    public void Zero_delays_in_a_loop_resume_once_per_frame()
    {
        var count = 0;
        Run(async () =>
        {
            while (true)
            {
                await Host.Timers.Delay(0);
                count++;
            }
        });

        _headless.StepFrames(5);

        Assert.Equal(5, count);
    }

    /// <summary>
    /// The flag is set between frames, after 1 + 3 frames have run, so the next one, frame 5, is
    /// the first to see it.
    /// </summary>
    [Fact]
    public void Wait_until_completes_in_the_first_frame_its_condition_holds()
    {
        var flag = false;
        var doneAt = -1;
        Run(async () =>
        {
            await Host.Timers.WaitUntil(() => flag);
            doneAt = Host.Time.FrameCount;
        });

        _headless.StepFrames(3);
        flag = true;
        _headless.Step();

        Assert.Equal(5, doneAt);
    }

    [Fact]
    public void Cancelled_delays_end_as_cancelled()
    {
        using var cancellation = new CancellationTokenSource();
        // Ten seconds cannot pass in the single frame stepped below, so the delay can end only
        // through its token.
        var delay = Host.Timers.Delay(10, cancellation: cancellation.Token);

        cancellation.Cancel();
        _headless.Step();

        Assert.True(delay.IsCanceled);
    }

    [Fact]
    public void An_unobserved_failure_reaches_the_log_and_the_loop_goes_on()
    {
        async Task Failing()
        {
            await Host.Timers.Delay(0.01);
            throw new InvalidOperationException("lost");
        }

        using (MainThreadDispatcher.Enter(Host.Dispatcher))
            Failing().Forget(_log);
        async void FailingVoid()
        {
            await Host.Timers.Delay(0.01);
            throw new FormatException("lost too");
        }

        // An async void method has no task to carry its error. The runtime posts the error to the
        // context that was current when the method started, so the dispatcher must be entered
        // before the call for the failure to reach the host's log.
        using (MainThreadDispatcher.Enter(Host.Dispatcher))
            FailingVoid();

        _headless.StepFrames(5);

        var errors = _log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Exception?.GetType()).ToArray();
        Assert.Contains(typeof(InvalidOperationException), errors);
        Assert.Contains(typeof(FormatException), errors);
        // The first frame plus five more: neither failure stopped the loop.
        Assert.Equal(6, Host.Time.FrameCount);
    }

    [Fact]
    public void Timers_refuse_other_threads()
    {
        Exception? error = null;
        // The exception is caught on the other thread itself, because one that escaped a thread
        // would end the whole test process.
        var other = new Thread(() => error = Record.Exception(() => { _ = Host.Timers.Delay(1); }));
        other.Start();
        other.Join();

        Assert.IsType<InvalidOperationException>(error);
    }

    // Starts an async routine the way game code does: on the main thread's context.
    private void Run(Func<Task> routine)
    {
        // The scope closes when the routine reaches its first unfinished await, not when it ends.
        // Forget sends errors to the log, so an assert inside a routine would not fail its test;
        // record values there and assert outside.
        using (MainThreadDispatcher.Enter(Host.Dispatcher))
            routine().Forget(_log);
    }
}
