/*
 * Checks the module that passes analytics hub calls on to the Tallycart client, by looking at the
 * client's queues. The constructor wires host, offline SDK, hub and module over one store, one log
 * and one clock. A test first runs StartSdk, then initialises the module on the main thread, and
 * only then tracks through the hub; the last test leaves out the first step on purpose.
 */
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Testing.Sdk;
using Squishbox.Testing.Time;

namespace Quillmoor.Analytics.TallycartModule.Tests;

public sealed class TallycartAnalyticsModuleTests : IDisposable
{
    private static readonly DateTimeOffset ORIGIN = new(2026, 3, 10, 12, 0, 0, TimeSpan.Zero);

    private readonly MemoryLog _log = new();
    private readonly MemoryPreferenceStore _store = new();
    private readonly HeadlessHost _headless;
    private readonly OfflineSdkFixture _sdk;
    private readonly AnalyticsHub _hub;
    private readonly TallycartAnalyticsModule _module;

    public TallycartAnalyticsModuleTests()
    {
        // The host comes first because its clock drives the time provider that the SDK and the hub
        // share.
        _headless = new HeadlessHost(_log);
        var time = new ClockTimeProvider(_headless.Clock, ORIGIN);
        _sdk = new OfflineSdkFixture(_headless.Host, _store, time, _log);
        _hub = new AnalyticsHub(_store, time, _log);
        _module = new TallycartAnalyticsModule(_sdk.Tallycart, _hub);
    }

    public void Dispose() => _sdk.Dispose();

    private void StartSdk()
    {
        Task start;
        // Initialize has to be called on the main thread. The scope is left before stepping, and
        // the steps then carry the start to its end.
        using (MainThreadDispatcher.Enter(_headless.Host.Dispatcher))
            start = _sdk.Runtime.Initialize("orvane-token");
        _headless.StepUntil(() => start.IsCompleted);
    }

    private void OnMain(Action action)
    {
        using var scope = MainThreadDispatcher.Enter(_headless.Host.Dispatcher);
        action();
    }

    [Fact]
    public void Initialize_starts_the_collector_client_then_registers_for_events_and_user_properties()
    {
        StartSdk();

        OnMain(_module.Initialize);

        Assert.True(_sdk.Tallycart.IsRunning);
        // The module registers for four kinds of call; product views are not among them.
        Assert.Same(_module, Assert.Single(_hub.EventsTrackers));
        Assert.Same(_module, Assert.Single(_hub.UserPropsTrackers));
        Assert.Same(_module, Assert.Single(_hub.UserIdTrackers));
        Assert.Same(_module, Assert.Single(_hub.ScreensTrackers));
        Assert.Empty(_hub.ProductViewTrackers);
    }

    [Fact]
    public void An_event_is_queued_under_category_and_action_with_its_parameters_unchanged_and_its_options_ignored()
    {
        StartSdk();
        OnMain(_module.Initialize);

        // The second table holds the options. "optional" must not turn up among the queued
        // parameters.
        OnMain(() => _hub.TrackEvent("rate_us", "shown", new ParameterTable { { "count", 3 }, { "ratio", 0.5f }, { "new", true } },
            new ParameterTable { { "optional", true } }));

        var queued = Assert.Single(_sdk.Tallycart.Storage.Events.Values);
        Assert.Equal("rate_us_shown", queued.Name);
        // The caller's parameters keep their order, and two session values are appended.
        // session_number is the text "0", as no hub session is started here.
        Assert.Equal(["count", "ratio", "new", "session_number", "retention_day"], queued.Params!.Keys);
        Assert.Equal(3, queued.Params["count"]);
        Assert.Equal(true, queued.Params["new"]);
        Assert.Equal("0", queued.Params["session_number"]);
    }

    [Fact]
    public void A_user_property_is_queued_with_its_value_unchanged()
    {
        StartSdk();
        OnMain(_module.Initialize);

        OnMain(() => _hub.SetUserProperty("session_number", 4));

        // The pattern matches only a boxed int 4, so a value turned into the text "4" would fail.
        Assert.Contains(_sdk.Tallycart.Storage.UserProps.Values, p => p is { Name: "session_number", Value: 4 });
    }

    [Fact]
    public void Without_a_started_sdk_the_client_refuses_to_start_and_the_error_is_logged()
    {
        // StartSdk is left out. Initialize does not throw but logs the error, and the later event
        // throws instead of being lost silently.
        OnMain(_module.Initialize);

        Assert.False(_sdk.Tallycart.IsRunning);
        Assert.Contains(_log.Messages(LogLevel.Error), m => m.Contains("initialization", StringComparison.Ordinal));
        Assert.Throws<InvalidOperationException>(() => OnMain(() => _hub.TrackEvent("main_menu", "opened")));
    }
}
