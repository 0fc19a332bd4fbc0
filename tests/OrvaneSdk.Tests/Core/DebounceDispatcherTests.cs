/*
 * Checks when a debounce dispatcher from the SDK runtime runs its actions. Tests dispatch through
 * OnMain, advance the fixture's time with StepFor, and then inspect _runs, where the actions
 * record a name and time, or the log for a failure.
 */
using OrvaneSdk.Core.Utils;
using OrvaneSdk.Tests.Support;
using Squishbox.Engine.Logging;

namespace OrvaneSdk.Tests.Core;

public class DebounceDispatcherTests
{
    private readonly SdkFixture _sdk = new();
    private readonly List<(string Name, double At)> _runs = [];

    /// <summary>
    /// The delay is in milliseconds, while the fixture's times are in seconds: 500 here is 0.5 in
    /// the assertions.
    /// </summary>
    private DebounceDispatcher NewDispatcher() => _sdk.Runtime.CreateDispatcher(500);

    [Fact]
    public void One_fixed_action_runs_once_per_dispatch_each_after_its_own_delay()
    {
        var dispatcher = NewDispatcher();
        Action fixedAction = () => _runs.Add(("fixed", _sdk.Now));

        _sdk.OnMain(() => dispatcher.Dispatch(fixedAction));
        _sdk.StepFor(0.1);
        _sdk.OnMain(() => dispatcher.Dispatch(fixedAction));
        _sdk.StepFor(1);

        // Dispatching the same delegate again does not cancel its earlier run: 0 + 0.5 and 0.1 +
        // 0.5.
        Assert.Equal(2, _runs.Count);
        Assert.Equal(0.5, _runs[0].At, 2);
        Assert.Equal(0.6, _runs[1].At, 2);
    }

    [Fact]
    public void A_new_action_per_call_runs_only_the_last_of_a_burst()
    {
        var dispatcher = NewDispatcher();

        _sdk.OnMain(() => dispatcher.Dispatch(() => _runs.Add(("first", _sdk.Now))));
        _sdk.StepFor(0.1);
        _sdk.OnMain(() => dispatcher.Dispatch(() => _runs.Add(("second", _sdk.Now))));
        _sdk.StepFor(1);

        // A different delegate replaces the waiting one and restarts the delay, hence one run at
        // 0.1 + 0.5.
        var run = Assert.Single(_runs);
        Assert.Equal("second", run.Name);
        Assert.Equal(0.6, run.At, 2);
    }

    [Fact]
    public void Flush_runs_a_waiting_action_once_and_the_delayed_runs_then_do_nothing()
    {
        var dispatcher = NewDispatcher();
        Action fixedAction = () => _runs.Add(("fixed", _sdk.Now));
        // Nothing is waiting yet, so this must do nothing.
        dispatcher.Flush();
        Assert.Empty(_runs);

        _sdk.OnMain(() => dispatcher.Dispatch(fixedAction));
        _sdk.StepFor(0.1);
        _sdk.OnMain(() => dispatcher.Dispatch(fixedAction));
        // One flush covers both dispatches; their runs due at 0.5 and 0.6 must then find nothing
        // left.
        dispatcher.Flush();
        Assert.Single(_runs);

        _sdk.StepFor(1);
        dispatcher.Flush();
        Assert.Single(_runs);
    }

    [Fact]
    public void Quitting_the_host_flushes_the_runtimes_dispatchers()
    {
        var dispatcher = NewDispatcher();
        _sdk.OnMain(() => dispatcher.Dispatch(() => _runs.Add(("pending", _sdk.Now))));

        // No time is stepped, so only the quit notice can cause the run.
        _sdk.Headless.Host.NotifyQuitting();

        Assert.Single(_runs);
    }

    [Fact]
    public void A_failing_action_reaches_the_log_as_an_unhandled_error()
    {
        var dispatcher = NewDispatcher();
        _sdk.OnMain(() => dispatcher.Dispatch(() => throw new InvalidOperationException("disk full")));
        // Steps past the 0.5 s delay so that the action runs and throws.
        _sdk.StepFor(0.6);

        var entry = Assert.Single(_sdk.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("disk full", entry.Exception?.Message);
    }
}
