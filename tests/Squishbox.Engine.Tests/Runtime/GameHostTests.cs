/*
 * Checks how the game host runs a frame, by stepping a headless host by chosen amounts of time. A
 * test puts small private handlers in the host's phase lists, directly or through Declare, calls
 * Step, and compares what they wrote to a list or counter. The first step only starts the clock,
 * so tests that measure fixed steps or elapsed time spend a Step(0) first. Errors and phase
 * listings are read back from a MemoryLog.
 */
using Squishbox.Engine.Logging;
using Squishbox.Engine.Runtime;

namespace Squishbox.Engine.Tests.Runtime;

public class GameHostTests
{
    private readonly MemoryLog _log = new();

    [Fact]
    public void Frame_runs_its_phases_in_order()
    {
        var headless = new HeadlessHost(_log);
        var host = headless.Host;
        headless.Step(0); // the first frame only starts the clock
        var calls = new List<string>();
        host.InputPollers.Add(new Probe(calls, "input"));
        host.FixedUpdatables.Add(new Probe(calls, "fixed"));
        host.Updatables.Add(new Probe(calls, "update"));
        host.LateUpdatables.Add(new Probe(calls, "late"));
        host.Renderers.Add(new Probe(calls, "render"));
        // Posted before the frame begins, yet run only after the update handlers and ahead of late
        // update; the expected list pins that slot.
        host.Dispatcher.Post(_ => calls.Add("continuation"), null);

        headless.Step(0.02);

        Assert.Equal(["input", "fixed", "update", "continuation", "late", "render"], calls);
    }

    [Fact]
    public void A_declaration_appends_each_phase_in_order_and_the_phases_are_logged_one_line_each()
    {
        var log = new MemoryLog();
        var headless = new HeadlessHost(log);
        var host = headless.Host;
        var calls = new List<string>();
        host.Declare(new FramePhases { Input = [new Probe(calls, "touches")], Update = [new Probe(calls, "sound")] });
        host.Declare(new FramePhases
        {
            Input = [new Probe(calls, "ui"), new Probe(calls, "game")],
            Update = [new Callback(() => calls.Add("watch"))],
            Render = [new Probe(calls, "draw")],
        });

        host.LogPhases();
        headless.Step(0);

        Assert.Equal(["touches", "ui", "game", "sound", "watch", "draw"], calls);
        Assert.Equal(
        [
            "Frame phase input: Probe, Probe, Probe",
            "Frame phase fixed update: none",
            "Frame phase update: Probe, Callback",
            "Frame phase late update: none",
            "Frame phase render: Probe",
        ], log.Messages(LogLevel.Debug));
    }

    /// <summary>
    /// The cases agree with a fixed step of 0.02 s: 0.05 holds two whole steps and leaves 0.01
    /// over, 0.01 holds none, and 5.0 is cut to 0.1, which gives 0.1 / 0.02 = 5.
    /// </summary>
    [Theory]
    [InlineData(0.02, 1)]
    [InlineData(0.01, 0)]
    [InlineData(0.05, 2)]
    [InlineData(5.0, 5)] // a stall: catch-up is capped at the maximum frame time (0.1 s)
    public void Fixed_steps_follow_elapsed_time(double frame, int expectedSteps)
    {
        var headless = new HeadlessHost(_log);
        var counter = new CountingFixed();
        headless.Host.FixedUpdatables.Add(counter);
        headless.Step(0); // first frame only starts the clock

        headless.Step(frame);

        Assert.Equal(expectedSteps, counter.Count);
    }

    [Fact]
    public void Fixed_steps_carry_the_remainder_across_frames()
    {
        var headless = new HeadlessHost(_log);
        // The host's clock is passed in so that DeltaTime is read inside the fixed step, where it
        // must be the step length and not the frame's 1/60 s.
        var counter = new CountingFixed(headless.Host.Time);
        headless.Host.FixedUpdatables.Add(counter);
        headless.Step(0);

        // One frame is about 0.0167 s, less than a step, so the first runs none and the second, at
        // about 0.0333 s in total, runs one. If remainders were dropped the count would stay 0
        // instead of reaching 1 / 0.02 = 50.
        headless.StepFrames(60, 1.0 / 60); // one second at 60 FPS

        Assert.Equal(50, counter.Count);
        Assert.Equal(0.02f, counter.LastDelta);
    }

    [Fact]
    public void Time_scale_slows_scaled_time_and_fixed_steps_but_not_unscaled_time()
    {
        var headless = new HeadlessHost(_log);
        var counter = new CountingFixed();
        headless.Host.FixedUpdatables.Add(counter);
        headless.Step(0);
        headless.Host.Time.TimeScale = 0.5f;

        // Ten frames of 0.02 s add 0.2 s unscaled and, at half scale, 0.1 s scaled, which is 5
        // fixed steps. The frame count is 11 because the opening Step(0) is counted too.
        headless.StepFrames(10, 0.02);

        Assert.Equal(0.1, headless.Host.Time.Time, 6);
        Assert.Equal(0.2, headless.Host.Time.UnscaledTime, 6);
        Assert.Equal(5, counter.Count);
        Assert.Equal(11, headless.Host.Time.FrameCount);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_frame_goes_on()
    {
        var headless = new HeadlessHost(_log);
        var calls = new List<string>();
        // The throwing handler goes first, so the probe is reached only if the exception is caught
        // per handler and not around the whole walk.
        headless.Host.Updatables.Add(new Throwing());
        headless.Host.Updatables.Add(new Probe(calls, "update"));

        headless.Step();

        Assert.Equal(["update"], calls);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Exception is InvalidOperationException);
    }

    [Fact]
    public void Handlers_added_during_a_walk_start_next_frame_and_removed_ones_stop_at_once()
    {
        var headless = new HeadlessHost(_log);
        var calls = new List<string>();
        var late = new Probe(calls, "late-joiner");
        var victim = new Probe(calls, "victim");
        var once = false;
        // Registered ahead of the victim, so the removal happens while the victim is still to be
        // visited in the same walk. The flag keeps the second frame from adding the late joiner
        // again.
        headless.Host.Updatables.Add(new Callback(() =>
        {
            if (once)
                return;
            once = true;
            headless.Host.Updatables.Add(late);
            headless.Host.Updatables.Remove(victim);
        }));
        headless.Host.Updatables.Add(victim);

        headless.Step();
        Assert.Empty(calls);

        headless.Step();
        Assert.Equal(["late-joiner"], calls);
    }

    [Fact]
    public void Focus_changes_are_reported_once_per_change_and_quitting_once()
    {
        var headless = new HeadlessHost(_log);
        var focus = new List<bool>();
        var quits = 0;
        headless.Host.FocusChanged += focus.Add;
        headless.Host.Quitting += () => quits++;

        // The first false is reported, so the host starts out focused; the repeated false changes
        // nothing and raises no event.
        headless.Host.SetFocus(false);
        headless.Host.SetFocus(false);
        headless.Host.SetFocus(true);
        headless.Host.NotifyQuitting();
        headless.Host.NotifyQuitting();

        Assert.Equal([false, true], focus);
        Assert.Equal(1, quits);
        Assert.True(headless.Host.QuitRequested);
    }

    /// <summary>
    /// Writes the same name from whichever phase calls it, so the list a probe is added to decides
    /// when its entry appears.
    /// </summary>
    private sealed class Probe(List<string> calls, string name)
        : IInputPoller, IFixedUpdatable, IUpdatable, ILateUpdatable, IRenderer
    {
        public void PollInput() => calls.Add(name);
        public void FixedUpdate() => calls.Add(name);
        public void Update() => calls.Add(name);
        public void LateUpdate() => calls.Add(name);
        public void Render() => calls.Add(name);
    }

    private sealed class CountingFixed(IGameTime? time = null) : IFixedUpdatable
    {
        public int Count { get; private set; }
        public float LastDelta { get; private set; }

        public void FixedUpdate()
        {
            Count++;
            LastDelta = time?.DeltaTime ?? 0;
        }
    }

    private sealed class Throwing : IUpdatable
    {
        public void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Callback(Action action) : IUpdatable
    {
        public void Update() => action();
    }
}
