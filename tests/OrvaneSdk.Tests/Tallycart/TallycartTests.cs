/*
 * Runs the Tallycart client inside an SDK harness against a loopback HTTP server and checks what
 * it queues, stores, uploads and logs. Calls made on the harness's main thread fill two queues,
 * one of events and one of user properties; each upload pass sends a queue in its own request, and
 * delayed writes copy the queues to the preference store. Starting the SDK launches the first
 * pass, so what a test tracks after Started waits for the second, about 4.1 s in when the first
 * succeeded. The step lengths therefore decide what has already happened at each assertion.
 * Harnesses of one test share the store, so a second one acts as a restart.
 */
using System.Text.Json.Nodes;
using OrvaneSdk.Core;
using OrvaneSdk.Tests.Support;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Testing.Net;

namespace OrvaneSdk.Tests.Tallycart;

public sealed class TallycartTests : IDisposable
{
    private const string EVENTS = "/collector/event";
    private const string USER_PROPS = "/collector/user-property";
    /// <summary>
    /// Preference key of the event queue's JSON, an object from queue key to event. Text that
    /// cannot be read is moved to this key plus "/BACKUP".
    /// </summary>
    private const string kStoredEvents = "@ORVANE_SDK/TALLYCART/ED";

    private readonly LoopbackHttpServer _collector = new();
    private readonly MemoryPreferenceStore _store = new();
    private readonly List<SdkHarness> _harnesses = [];

    public void Dispose()
    {
        // The harnesses go first, so the server outlives the clients that send to it.
        foreach (var harness in _harnesses)
            harness.Dispose();
        _collector.Dispose();
    }

    private SdkHarness Sdk(OrvaneOptions? options = null)
    {
        // Options given by a test replace the default whole, collector address included: a plain
        // new OrvaneOptions() leaves the client without a host.
        var sdk = new SdkHarness(_store, options ?? new OrvaneOptions { CollectorUrl = _collector.BaseUrl });
        _harnesses.Add(sdk);
        return sdk;
    }

    private SdkHarness Started(OrvaneOptions? options = null)
    {
        var sdk = Sdk(options);
        sdk.Start();
        return sdk;
    }

    /// <summary>
    /// Exceptions from TrackEvent come out through OnMain, which the tests of refused calls depend
    /// on.
    /// </summary>
    private static void Track(SdkHarness sdk, string name, IReadOnlyDictionary<string, object?>? parameters = null) =>
        sdk.OnMain(() => sdk.Tallycart.TrackEvent(name, parameters));

    private static void SetProperty(SdkHarness sdk, string name, object? value) =>
        sdk.OnMain(() => sdk.Tallycart.SetUserProperty(name, value));

    private static string[] EventNames(ReceivedRequest request) =>
        JsonNode.Parse(request.BodyText)!["events"]!.AsArray().Select(e => (string)e!["event_name"]!).ToArray();

    // JSON written with single quotes for readability.
    private static string Q(string json) => json.Replace('\'', '"');

    /// <summary>
    /// Returns the start of an upload body with its brace still open; the caller appends the
    /// remaining members and the closing braces. The idfm is read from the running SDK because the
    /// tests do not fix its value.
    /// </summary>
    private static string DefaultArgs(SdkHarness sdk) =>
        Q("{'platform':'android','idfa':'','idfv':'device-1','idfm':'") + sdk.Runtime.DeviceProps.GetIDFM() + Q("','appsflyer_uid':''");

    /// <summary>
    /// The bodies are compared as text, so the order of these members and the explicit nulls are
    /// part of what is checked.
    /// </summary>
    private static readonly string DEVICE_MEMBERS = Q(
        "'__app_version__':'1.4.0','__device_type__':'phone','__device_vendor__':'acme','__device_country__':'US'," +
        "'__device_locale__':'en','__os_version__':'13','__geo_city__':null,'__geo_country__':null");

    [Fact]
    public void The_first_pass_at_start_up_sends_the_last_session_with_the_device_members_and_no_events()
    {
        var sdk = Started();
        // Read before the clock is stepped, so it equals the time stamped on __last_session__
        // during the start.
        var started = sdk.NowMs;
        sdk.StepFor(0.2);

        var request = Assert.Single(_collector.Requests);
        Assert.Equal(("POST", USER_PROPS), (request.Method, request.Path));
        Assert.Equal(
            DefaultArgs(sdk) + Q(",'user_properties':{'__last_session__':") + started + "," + DEVICE_MEMBERS + "}}",
            request.BodyText);
        // Filtering the received headers down to these three checks their order and that none is
        // sent twice.
        var names = request.Headers.Select(h => h.Key).Where(n => n is "Accept" or "Authorization" or "Content-Type");
        Assert.Equal(["Accept", "Authorization", "Content-Type"], names);
        Assert.Equal("Bearer " + SdkHarness.TOKEN, request.Header("Authorization"));
        Assert.Equal("application/json", request.Header("Content-Type"));
        Assert.Empty(sdk.Tallycart.Storage.UserProps);
    }

    [Fact]
    public void Events_and_properties_go_out_in_the_exact_wire_format()
    {
        var sdk = Started();
        // Lets the start-up pass finish first, so what is queued next travels alone in the second
        // pass. That one leaves about 4.1 s after the start, inside the 1 + 3.5 s stepped here.
        sdk.StepFor(1);
        var at = sdk.NowMs;
        Track(sdk, "level_start", new OrderedDictionary<string, object?> { ["level"] = 3, ["name"] = "Bob", ["ratio"] = 0.5 });
        Track(sdk, "no_params");
        SetProperty(sdk, "cohort", "a");
        SetProperty(sdk, "x", 1);
        // Setting a queued name again replaces its value but keeps its place: cohort goes out as
        // "b", still ahead of x.
        SetProperty(sdk, "cohort", "b");
        sdk.StepFor(3.5);

        var events = Assert.Single(_collector.RequestsTo(EVENTS));
        Assert.Equal(
            DefaultArgs(sdk) + Q(",'app_version':'1.4.0','os_version':'13','events':[") +
            Q("{'event_name':'level_start','event_params':{'level':3,'name':'Bob','ratio':0.5},'event_time_ms':") + at + "}," +
            Q("{'event_name':'no_params','event_params':null,'event_time_ms':") + at + "}]}",
            events.BodyText);
        // Index 0 is the start-up upload with __last_session__; index 1 belongs to the second
        // pass.
        var props = _collector.RequestsTo(USER_PROPS)[1];
        Assert.Equal(DefaultArgs(sdk) + Q(",'user_properties':{'cohort':'b','x':1,") + DEVICE_MEMBERS + "}}", props.BodyText);
        Assert.Empty(sdk.Tallycart.Storage.Events);
        Assert.Empty(sdk.Tallycart.Storage.UserProps);
    }

    [Fact]
    public void A_queued_property_with_a_reserved_device_name_does_not_block_the_uploads_for_good()
    {
        var sdk = Started();
        sdk.StepFor(1);
        // The upload appends a member of this same name itself, so sending the queued one too
        // would put the name in the object twice. The queued value is left out of the body, yet it
        // leaves the queue with the rest.
        SetProperty(sdk, "__app_version__", "9.9.9");
        SetProperty(sdk, "cohort", "a");
        sdk.StepFor(4);

        // The device's own value is what the collector reads under the reserved name.
        var props = _collector.RequestsTo(USER_PROPS)[1];
        Assert.Equal(DefaultArgs(sdk) + Q(",'user_properties':{'cohort':'a',") + DEVICE_MEMBERS + "}}", props.BodyText);
        Assert.Empty(sdk.Tallycart.Storage.UserProps);
        Assert.Equal(0, sdk.Tallycart.CollectingErrorsCounter);
    }

    [Fact]
    public void Events_of_one_millisecond_get_the_keys_T_0T_00T_and_all_are_sent_and_stored()
    {
        var sdk = Started();
        var t = sdk.NowMs.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Track(sdk, "a");
        Track(sdk, "b");
        Track(sdk, "c");

        // The clock has not moved between the three calls, so the time alone would collide as a
        // key. Each further event puts one more zero in front until the key is free.
        Assert.Equal([t, "0" + t, "00" + t], sdk.Tallycart.Storage.Events.Keys);
        // Queue writes are delayed; after 0.55 s the write has run, while the second pass is still
        // seconds away, so all three events are in the stored text.
        sdk.StepFor(0.55);
        Assert.Equal(
            Q("{'#':{'Name':'a','Params':null,'Timestamp':#},'0#':{'Name':'b','Params':null,'Timestamp':#}," +
              "'00#':{'Name':'c','Params':null,'Timestamp':#}}").Replace("#", t, StringComparison.Ordinal),
            _store.GetString(kStoredEvents));

        sdk.StepFor(4);
        var sent = JsonNode.Parse(Assert.Single(_collector.RequestsTo(EVENTS)).BodyText)!["events"]!.AsArray();
        Assert.Equal(["a", "b", "c"], sent.Select(e => (string)e!["event_name"]!));
        // The zeros belong to the key only: the time sent is the plain number, the same for all
        // three.
        Assert.All(sent, e => Assert.Equal(t, e!["event_time_ms"]!.ToJsonString()));
    }

    [Fact]
    public void A_failing_collector_keeps_the_queue_and_the_next_good_pass_sends_all_of_it_at_once()
    {
        _collector.Respond(_ => new Reply(503));
        var sdk = Started();
        for (var i = 0; i < 30; i++)
        {
            Track(sdk, "e" + i);
            sdk.StepFor(1);
        }

        Assert.Equal(30, sdk.Tallycart.Storage.Events.Count);
        Assert.True(sdk.Tallycart.CollectingErrorsCounter >= 2);
        // Counted before the server recovers, so this number is also the index of the first event
        // upload that is accepted.
        var failedSends = _collector.RequestsTo(EVENTS).Count;

        _collector.Respond(_ => Reply.Ok);
        // The limit must exceed the longest pause between passes, 24 s, because the client may
        // have just begun one when the server recovers.
        sdk.StepUntil(() => sdk.Tallycart.Storage.Events.Count == 0, maxSeconds: 30);

        var batch = _collector.RequestsTo(EVENTS)[failedSends];
        Assert.Equal(Enumerable.Range(0, 30).Select(i => "e" + i), EventNames(batch));
        Assert.Equal(0, sdk.Tallycart.CollectingErrorsCounter);
        // Ten more seconds leave room for further passes; the count staying at failedSends + 1
        // shows that accepted events are not sent again.
        sdk.StepFor(10);
        Assert.Equal(failedSends + 1, _collector.RequestsTo(EVENTS).Count);
    }

    [Fact]
    public void Items_queued_while_a_pass_is_in_flight_stay_for_the_next_pass()
    {
        var sdk = Started();
        sdk.StepFor(1);
        Track(sdk, "before");
        // Send 1 was the start-up properties and send 2 is the upload of "before". Stopping right
        // there leaves that request unanswered while "during" is queued.
        sdk.StepUntil(() => sdk.Transport.Sent == 2);
        Track(sdk, "during");
        // Enough for the 100 ms poll that picks up the answer. Accepting the request must remove
        // what it carried, not clear the whole queue.
        sdk.StepFor(0.15);

        Assert.Equal(["before"], EventNames(_collector.RequestsTo(EVENTS)[0]));
        Assert.Equal(["during"], sdk.Tallycart.Storage.Events.Values.Select(e => e.Name));
        sdk.StepFor(4.1);
        Assert.Equal(["during"], EventNames(_collector.RequestsTo(EVENTS)[1]));
    }

    [Fact]
    public void Each_queue_leaves_only_after_its_own_request_was_accepted()
    {
        // Events are accepted while properties are refused, so the two queues must part ways
        // within one pass.
        _collector.Respond(r => r.Path == EVENTS ? Reply.Ok : new Reply(500));
        var sdk = Started();
        sdk.StepFor(1);
        Track(sdk, "kept_apart");
        SetProperty(sdk, "cohort", "a");
        sdk.StepUntil(() => _collector.RequestsTo(EVENTS).Count == 1);
        sdk.StepFor(0.2);

        Assert.Empty(sdk.Tallycart.Storage.Events);
        // __last_session__ is still first in the queue because its start-up upload was refused as
        // well. Those two refusals, one per pass, make the error count 2 even though the events
        // got through.
        Assert.Equal(["__last_session__", "cohort"], sdk.Tallycart.Storage.UserProps.Values.Select(p => p.Name));
        Assert.Equal(2, sdk.Tallycart.CollectingErrorsCounter);
        Assert.Contains(sdk.Log.Messages(LogLevel.Info),
            m => m == $"Tallycart could not upload user properties: The collector request to {new Uri(_collector.BaseUrl).Authority} failed: HTTP/1.1 500 Internal Server Error");
    }

    [Fact]
    public void Pauses_grow_by_4_s_per_failing_pass_up_to_24_s_and_return_to_4_s_after_success()
    {
        var received = 0;
        // Request 1 succeeds, requests 2 to 7 fail and request 8 succeeds again. Interlocked keeps
        // the count right if requests are answered on another thread.
        _collector.Respond(_ => Interlocked.Increment(ref received) is >= 2 and <= 7 ? new Reply(500) : Reply.Ok);
        var sdk = Started();
        // The start itself makes the first send, so its time opens the list.
        var sends = new List<double> { sdk.Now };
        sdk.StepFor(1);
        Track(sdk, "first");
        var tracked = false;
        // Single steps give the time at which the sent count rises. Nine sends make the eight
        // pauses compared below.
        while (sends.Count < 9)
        {
            var before = sdk.Transport.Sent;
            sdk.Step();
            if (sdk.Transport.Sent > before)
                sends.Add(sdk.Now);
            // Send 8 is the accepted one and empties the queue. Without a new event there would be
            // no ninth send and the loop would not end.
            if (sends.Count == 8 && !tracked)
            {
                Track(sdk, "after_recovery");
                tracked = true;
            }
        }

        // Each pass waits one 100 ms poll for its answer before the pause starts.
        var pauses = sends.Zip(sends.Skip(1), (a, b) => Math.Round(b - a - 0.1, 1));
        // A pause is 4 s times one more than the failures in a row, at most 24 s. After request 1
        // it is 4; after the six failures 8, 12, 16, 20, 24 and 24 (28 capped); after the success
        // on request 8 it is 4 again.
        Assert.Equal([4, 8, 12, 16, 20, 24, 24, 4], pauses);
        Assert.Equal(0, sdk.Tallycart.CollectingErrorsCounter);
    }

    [Fact]
    public void Items_left_in_the_store_are_sent_in_the_first_pass_after_a_restart()
    {
        _collector.Respond(_ => new Reply(500));
        var first = Started();
        Track(first, "left_1");
        Track(first, "left_2", new OrderedDictionary<string, object?> { ["n"] = 2 });
        SetProperty(first, "cohort", "a");
        // Gives the delayed queue writes time to reach the store, which is all that the second
        // harness takes over from the first.
        first.StepFor(0.6);

        _collector.Respond(_ => Reply.Ok);
        // Marks where the first run's refused requests end, so that only those of the second run
        // are examined.
        var sent = _collector.Requests.Count;
        var second = Started();
        second.StepFor(0.2);

        var after = _collector.Requests.Skip(sent).ToArray();
        // Restored events are in the queue before the first pass begins, so 0.2 s is enough,
        // unlike for events tracked after a start.
        Assert.Equal(["left_1", "left_2"], EventNames(after.Single(r => r.Path == EVENTS)));
        Assert.Contains(Q("'n':2"), after.Single(r => r.Path == EVENTS).BodyText, StringComparison.Ordinal);
        var props = JsonNode.Parse(after.Single(r => r.Path == USER_PROPS).BodyText)!["user_properties"]!.AsObject();
        Assert.Equal("a", (string?)props["cohort"]);
        Assert.Empty(second.Tallycart.Storage.Events);
    }

    [Fact]
    public void An_unreadable_stored_queue_is_kept_aside_and_the_client_starts_empty()
    {
        // JSON cut off in the middle, as a partial write would leave it.
        _store.SetString(kStoredEvents, "{\"1\":{\"Name\":");
        var sdk = Started();

        Assert.True(sdk.Tallycart.IsRunning);
        Assert.Empty(sdk.Tallycart.Storage.Events);
        // The backup must hold the unreadable text unchanged, since the queue's own key is free to
        // be written again.
        Assert.Equal("{\"1\":{\"Name\":", _store.GetString(kStoredEvents + "/BACKUP"));
        Assert.Single(sdk.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Without_a_collector_host_every_pass_fails_at_once_and_the_queue_waits_saying_so_once()
    {
        // These options carry no collector address, so each pass fails before anything reaches the
        // transport.
        var sdk = Started(new OrvaneOptions());
        Track(sdk, "offline");
        sdk.StepFor(30);

        Assert.Equal(0, sdk.Transport.Sent);
        Assert.Single(sdk.Tallycart.Storage.Events);
        Assert.True(sdk.Tallycart.CollectingErrorsCounter > 1);
        // Several passes fail within the 30 s, but the message appears once, and at Info level:
        // working offline is not reported as a problem.
        Assert.Single(sdk.Log.Messages(LogLevel.Info), m => m.Contains("The collector host is not set; working offline", StringComparison.Ordinal));
        Assert.DoesNotContain(sdk.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_token_never_reaches_the_log()
    {
        // Puts the token where a careless log line would pick it up: the event answer echoes it in
        // an error body, and the property request hangs so that the failure path of an unanswered
        // request runs too.
        _collector.Respond(r => r.Path == EVENTS ? new Reply(500, "Bearer " + SdkHarness.TOKEN) : new Reply(200, Hang: true));
        var sdk = Started();
        Track(sdk, "e");
        sdk.Headless.StepFor(40, 0.05);

        Assert.NotEmpty(sdk.Log.Entries);
        Assert.DoesNotContain(sdk.Log.Entries, e =>
            e.Message.Contains(SdkHarness.TOKEN, StringComparison.Ordinal) ||
            (e.Exception?.ToString().Contains(SdkHarness.TOKEN, StringComparison.Ordinal) ?? false));
    }

    [Fact]
    public void Queue_writes_still_waiting_run_when_the_app_quits()
    {
        var sdk = Started();
        Track(sdk, "just_before_quit");

        // No step is made after tracking, so the delayed write is still pending and only the quit
        // notice can bring it to the store.
        sdk.Headless.Host.NotifyQuitting();

        Assert.Contains("just_before_quit", _store.GetString(kStoredEvents), StringComparison.Ordinal);
    }

    [Fact]
    public void Before_the_sdk_is_initialised_the_client_refuses_to_start_and_to_queue()
    {
        // Sdk, not Started: the harness exists but its SDK has not been initialised. Initialize
        // then logs an error and returns, whereas tracking throws.
        var sdk = Sdk();
        sdk.OnMain(sdk.Tallycart.Initialize);

        Assert.Equal(["Tallycart require OrvaneSdk initialization"], sdk.Log.Messages(LogLevel.Error));
        Assert.False(sdk.Tallycart.IsRunning);
        Assert.Throws<InvalidOperationException>(() => Track(sdk, "early"));
        sdk.StepFor(5);
        Assert.Empty(_collector.Requests);
    }

    [Fact]
    public void Every_event_and_property_also_reaches_the_user_properties()
    {
        var sdk = Started();
        Track(sdk, "medal_received");
        Track(sdk, "medal_received");
        SetProperty(sdk, "cohort", "a");

        // Here the events are counted by name, so two calls give 2, while the upload queue keeps
        // them as separate entries.
        Assert.Equal(2, sdk.Runtime.UserProps.EventCounters!["medal_received"]);
        Assert.Equal("a", sdk.Runtime.UserProps.UserProperties!["cohort"]);
        Assert.IsType<long>(sdk.Runtime.UserProps.UserProperties!["__last_session__"]);
    }

    [Fact]
    public void A_parameter_json_cannot_carry_is_refused_when_tracked()
    {
        var sdk = Started();
        // A DateTime has no JSON form of its own. The refusal comes from the call itself, before
        // anything is added to the queue.
        Assert.Throws<ArgumentException>(() => Track(sdk, "bad", new Dictionary<string, object?> { ["when"] = DateTime.UnixEpoch }));
        Assert.Empty(sdk.Tallycart.Storage.Events);
    }

    // JSON has no such numbers: queued, they would fail every upload and every write of the queue.
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_number_json_cannot_carry_is_refused_and_the_queues_go_on(double number)
    {
        var sdk = Started();
        sdk.StepFor(1);
        // Boxed as a float so that the float check is tested apart from the double one. NaN and
        // the infinities survive the cast.
        var asFloat = (object)(float)number;

        Assert.Throws<ArgumentException>(() => Track(sdk, "bad", new Dictionary<string, object?> { ["ratio"] = number }));
        Assert.Throws<ArgumentException>(() => SetProperty(sdk, "ratio", asFloat));
        Track(sdk, "good");
        // Longer than the send at about 4.1 s needs, so that the delayed write of the emptied
        // queue, checked below as "{}", has run as well.
        sdk.StepFor(4.5);

        Assert.Equal(["good"], EventNames(Assert.Single(_collector.RequestsTo(EVENTS))));
        Assert.Empty(sdk.Tallycart.Storage.Events);
        Assert.Equal(0, sdk.Tallycart.CollectingErrorsCounter);
        Assert.Equal("{}", _store.GetString(kStoredEvents));
    }
}
