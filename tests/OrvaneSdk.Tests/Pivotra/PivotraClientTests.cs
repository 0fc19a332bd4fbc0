/*
 * Runs PivotraClient through whole starts against a scripted server, store, clock and random
 * source, held by PivotraWorld. A start is Initialize, then FetchConfig with a cache duration in
 * seconds, then Activate, which resolves the values and reports new experiment joins. The store
 * outlives a call to Start, so the tests use Start for a later run; server answers and draws are
 * set up before the step that needs them. Assignments are written with a delay, so StepFor has to
 * run before the store is read.
 */
using OrvaneSdk.Core;
using System.Text.Json.Nodes;
using OrvaneSdk.Pivotra;
using OrvaneSdk.Pivotra.Utils;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Testing.Net;
using Squishbox.Testing.Pivotra;

namespace OrvaneSdk.Tests.Pivotra;

public sealed class PivotraClientTests : IDisposable
{
    private readonly PivotraWorld _world = new();

    public void Dispose() => _world.Dispose();

    // One parameter "color" (default "red"), one running experiment (id 7) at 100 % whose two
    // variants set it to "green" (id 1) and "blue" (id 2), and an unused extra member.
    private static string Document()
    {
        // With weights of 50 each, a first draw of 25 gives green and 75 gives blue; the second
        // draw, 0.5, lies below the 100 % share, so the user joins.
        var document = Documents.Document(
            [Documents.Parameter(1, "color", "red")],
            [],
            [Documents.Experiment(7, "running", 100, Documents.Variant(1, 50, ("color", "green")), Documents.Variant(2, 50, ("color", "blue")))]);
        document["extra"] = "kept";
        return document.ToJsonString();
    }

    [Fact]
    public void First_start_online_fetches_reports_the_joined_variant_and_remembers_it_after_the_acknowledgement()
    {
        _world.Answer("/config", 200, Document());
        _world.Answer("/experiment-variant", 200, "");
        _world.UseDraws(75f, 0.5f);

        _world.Client.Initialize();
        var document = _world.Run(() => _world.Client.FetchConfig(3600));
        var config = _world.Run(_world.Client.Activate);

        Assert.True(_world.Client.Storage.IsFirstLaunch);
        // A member the client has no use for survives, so the document is handed on whole.
        Assert.Equal("kept", (string?)document["extra"]);
        Assert.Equal("blue", config.GetValue("color").StringValue);
        Assert.Equal(JsonNode.Parse(Document())!.ToJsonString(), _world.Stored("PIVOTRA/FC"));
        Assert.Equal(_world.Time.GetUtcNow().ToUnixTimeMilliseconds().ToString(), _world.Stored("PIVOTRA/FT"));

        var requests = _world.Server.Requests;
        Assert.Equal([("GET", "/api/v1.0/config"), ("POST", "/api/v1.0/experiment-variant")], requests.Select(r => (r.Method, r.Path)));
        Assert.All(requests, r => Assert.Equal("Bearer " + PivotraWorld.TOKEN, r.Header("Authorization")));
        Assert.All(requests, r => Assert.Equal("application/json", r.Header("Accept")));
        Assert.Empty(requests[0].Body);
        var idfm = _world.Runtime.DeviceProps.GetIDFM();
        Assert.Equal($$"""{"idfa":"","idfv":"{{_world.Runtime.DeviceProps.GetIDFV()}}","idfm":"{{idfm}}","variants":[{"experiment_id":7,"variant_id":2}]}""", requests[1].BodyText);
        Assert.StartsWith("application/json", requests[1].Header("Content-Type"));
        // The transport sends content headers after the request headers, so only these two keep the map's order.
        string[] ordered = ["Accept", "Authorization"];
        Assert.Equal(ordered, requests[1].Headers.Select(h => h.Key).Where(k => ordered.Contains(k, StringComparer.OrdinalIgnoreCase)));

        // The assignment is written about 500 ms after the acknowledgement, not before.
        Assert.Equal("", _world.Stored("PIVOTRA/SV"));
        _world.StepFor(0.6);
        Assert.Equal("""{"7":2}""", _world.Stored("PIVOTRA/SV"));
    }

    [Fact]
    public void The_fetch_time_is_when_the_document_arrived_not_when_it_was_asked_for()
    {
        var answer = new Reply(200, Document());
        _world.Server.Respond(_ =>
        {
            // The service takes five seconds of wall time to answer.
            _world.Time.Advance(TimeSpan.FromSeconds(5));
            return answer;
        });

        _world.Client.Initialize();
        _world.Run(() => _world.Client.FetchConfig(3600));

        // The clock moved during the request, so a time taken when it was sent would be 5000 ms
        // lower.
        Assert.Equal(_world.Time.GetUtcNow().ToUnixTimeMilliseconds().ToString(), _world.Stored("PIVOTRA/FT"));
    }

    [Fact]
    public void A_second_start_ten_minutes_later_uses_the_cache_and_applies_the_remembered_variant_silently()
    {
        StartOnceWith(Document(), draws: [25f, 0.5f]);
        // 600 seconds are within the 3600 allowed. The draw 25 saved variant 1 in the first run,
        // so green returns without a draw.
        _world.Time.Advance(TimeSpan.FromMinutes(10));
        _world.Start();
        _world.UseDraws();

        _world.Client.Initialize();
        _world.Run(() => _world.Client.FetchConfig(3600));
        var config = _world.Run(_world.Client.Activate);

        Assert.False(_world.Client.Storage.IsFirstLaunch);
        Assert.Equal("green", config.GetValue("color").StringValue);
        Assert.Equal(2, _world.Server.Requests.Count);
    }

    // Elapsed whole seconds since the fetch; at most the cache duration means no request.
    [Theory]
    [InlineData(3600.0, false)]
    [InlineData(3600.999, false)]
    [InlineData(3601.0, true)]
    [InlineData(-86400.0, false)]
    public void The_cache_holds_for_the_cache_duration(double elapsedSeconds, bool fetches)
    {
        StartOnceWith(Document(), draws: [25f, 0.5f]);
        _world.Time.Advance(TimeSpan.FromSeconds(elapsedSeconds));
        _world.Start();

        _world.Client.Initialize();
        _world.Run(() => _world.Client.FetchConfig(3600));

        // The first run made two requests, so a third is the new fetch. 3600.999 counts as 3600
        // and holds, 3601 doesn't, and a clock set back a day gives a negative age that also
        // holds.
        Assert.Equal(fetches ? 3 : 2, _world.Server.Requests.Count);
    }

    [Fact]
    public void After_the_cache_period_offline_the_error_is_logged_and_the_cached_document_is_used()
    {
        StartOnceWith(Document(), draws: [25f, 0.5f]);
        // Kept to show that a failed fetch doesn't renew the time, which would make the old
        // document look fresh.
        var fetchTime = _world.Stored("PIVOTRA/FT");
        _world.GoOffline();
        // Two hours are 7200 seconds, past the 3600, so the client has to try the network.
        _world.Time.Advance(TimeSpan.FromHours(2));
        _world.Start();

        _world.Client.Initialize();
        var document = _world.Run(() => _world.Client.FetchConfig(3600));
        var config = _world.Run(_world.Client.Activate);

        Assert.Single(_world.Log.Messages(LogLevel.Error));
        Assert.Equal("kept", (string?)document["extra"]);
        Assert.Equal("green", config.GetValue("color").StringValue);
        Assert.Equal(fetchTime, _world.Stored("PIVOTRA/FT"));
    }

    [Theory]
    [InlineData(500, "{}")]
    [InlineData(404, "")]
    [InlineData(200, "")]
    [InlineData(200, "[1,2]")]
    [InlineData(200, "{\"remote_config\":")]
    public void The_first_start_without_a_usable_answer_has_no_document(int status, string body)
    {
        // The cases cover error statuses, one of them with parsable JSON, an empty answer, an
        // array instead of an object, and JSON cut short.
        _world.Answer("/config", status, body);

        _world.Client.Initialize();

        var fetch = Assert.Throws<ConfigCacheEmptyException>(() => _world.Run(() => _world.Client.FetchConfig(3600)));
        Assert.Equal("Config cache is empty", fetch.Message);
        Assert.Equal("Config cache is empty", Assert.Throws<ConfigCacheEmptyException>(() => _world.Run(_world.Client.Activate)).Message);
        // One message after both calls: Activate throws on the empty cache without logging a
        // second error.
        Assert.Single(_world.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_first_start_offline_has_no_document()
    {
        using var offline = new PivotraWorld(online: false);

        offline.Client.Initialize();

        Assert.Equal("Config cache is empty", Assert.Throws<ConfigCacheEmptyException>(() => offline.Run(() => offline.Client.FetchConfig(3600))).Message);
    }

    [Fact]
    public void A_failed_report_keeps_the_drawn_values_for_this_run_and_remembers_nothing()
    {
        _world.Answer("/config", 200, Document());
        _world.Answer("/experiment-variant", 500, "{}");
        // Stored before Start so that the new run loads it. A failed report must leave this older
        // assignment as it was.
        _world.Store.SetString("@ORVANE_SDK/PIVOTRA/SV", """{"3":1}""");
        _world.Start();
        _world.UseDraws(75f, 0.5f);

        _world.Client.Initialize();
        _world.Run(() => _world.Client.FetchConfig(3600));
        var config = _world.Run(_world.Client.Activate);
        // Longer than the write delay, so a write scheduled in spite of the failure would show up
        // in the store.
        _world.StepFor(1);

        Assert.Equal("blue", config.GetValue("color").StringValue);
        Assert.Equal("""{"3":1}""", _world.Stored("PIVOTRA/SV"));
        Assert.Equal(0, _world.Client.Storage.GetSavedVariantId(7));
        Assert.Single(_world.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_report_not_acknowledged_within_the_start_up_wait_lets_start_up_go_on_and_is_remembered_when_it_comes()
    {
        // Holds back the answer to the report, so the test decides when the acknowledgement comes.
        using var gate = new ManualResetEventSlim();
        var document = Document();
        _world.Server.Respond(r =>
        {
            if (r.Path != PivotraWorld.BASE_PATH + "/experiment-variant")
                return new Reply(200, document);
            // Limited, so a failed test can't block the answering thread for ever.
            gate.Wait(TimeSpan.FromSeconds(30));
            return new Reply(200, "");
        });
        _world.UseDraws(75f, 0.5f);
        _world.Client.Initialize();
        _world.Run(() => _world.Client.FetchConfig(3600));

        // Run would wait for the task, so Activate is started by hand with the dispatcher entered,
        // and frames are then stepped while the report is still open.
        Task<PivotraConfig> activation;
        using (MainThreadDispatcher.Enter(_world.Host.Host.Dispatcher))
            activation = _world.Client.Activate();
        // The fetch took one frame of the 1 s start-up wait; the report gets the rest.
        _world.Host.StepFor(1.4, 0.05);
        Assert.True(activation.IsCompletedSuccessfully);
        Assert.Equal("blue", _world.Run(() => activation).GetValue("color").StringValue);
        // The write delay has passed, yet nothing is stored, because an assignment waits for the
        // acknowledgement.
        _world.StepFor(0.6);
        Assert.Equal("", _world.Stored("PIVOTRA/SV"));

        gate.Set();
        // The answer must have arrived before time moves on, as the delay of about 500 ms starts
        // with the acknowledgement; 0.7 s leaves room for it.
        _world.Transport.WaitIdle();
        _world.StepFor(0.7);
        Assert.Equal("""{"7":2}""", _world.Stored("PIVOTRA/SV"));
    }

    [Fact]
    public void A_document_over_the_bound_fails_the_fetch_as_too_large_and_nothing_is_cached()
    {
        // Set before Start, so that the new run works with this bound.
        _world.MaxConfigBytes = 1000;
        _world.Start();
        // The closing brace is cut off and put back after 2000 characters of padding, so the JSON
        // stays valid and its size is the one thing wrong.
        _world.Answer("/config", 200, Document()[..^1] + ",\"pad\":\"" + new string('x', 2000) + "\"}");

        _world.Client.Initialize();

        Assert.Throws<ConfigCacheEmptyException>(() => _world.Run(() => _world.Client.FetchConfig(3600)));
        Assert.Equal("", _world.Stored("PIVOTRA/FC"));
        Assert.Equal("", _world.Stored("PIVOTRA/FT"));
        Assert.Contains(_world.Log.Messages(LogLevel.Error), m => m.EndsWith("The answer is larger than 1000 bytes", StringComparison.Ordinal));
    }

    [Fact]
    public void Keys_the_document_does_not_define_answer_the_integer_zero()
    {
        StartOnceWith(Document(), draws: [25f, 0.5f], out var config);

        Assert.False(config.HasValue("missing"));
        // An unknown key gives a variant holding the int 0 rather than null, so its text is "0",
        // not empty.
        Assert.Equal(0, config.GetValue("missing").Value);
        Assert.Equal((0L, "0", false), (config.GetValue("missing").LongValue, config.GetValue("missing").StringValue, config.GetValue("missing").BoolValue));
    }

    [Fact]
    public void A_duplicate_parameter_key_fails_the_activation_before_anything_is_reported()
    {
        var document = JsonNode.Parse(Document())!.AsObject();
        document["remote_config"]!["parameters"]!.AsArray().Add(Documents.Parameter(2, "color", "pink"));
        _world.Answer("/config", 200, document.ToJsonString());
        // A join is possible with these draws, so the missing report is due to the failed
        // activation.
        _world.UseDraws(75f, 0.5f);

        _world.Client.Initialize();
        _world.Run(() => _world.Client.FetchConfig(3600));

        Assert.Throws<InvalidDataException>(() => _world.Run(_world.Client.Activate));
        Assert.Single(_world.Server.Requests);
    }

    [Fact]
    public void Without_an_initialised_sdk_the_client_refuses_to_start()
    {
        // A document is in the store, so the refusal can't come from an empty cache.
        _world.Store.SetString("@ORVANE_SDK/PIVOTRA/FC", Document());
        // This runtime is built on the same environment but has not been initialised, which is
        // what the client checks.
        var client = new PivotraClient(new OrvaneRuntime(_world.Runtime.Environment));

        client.Initialize();

        Assert.Equal(["Pivotra require OrvaneSdk initialization"], _world.Log.Messages(LogLevel.Error));
        // The key's absence shows that Initialize stopped before it wrote this entry.
        Assert.False(_world.Store.HasKey("@ORVANE_SDK/PIVOTRA/INFL"));
    }

    private void StartOnceWith(string document, float[] draws) => StartOnceWith(document, draws, out _);

    /// <summary>
    /// Plays a first run to its end, which leaves two requests on record, the fetch and the report.
    /// The last step lets the delayed assignment write happen, so a later Start finds it.
    /// </summary>
    private void StartOnceWith(string document, float[] draws, out PivotraConfig config)
    {
        _world.Answer("/config", 200, document);
        _world.Answer("/experiment-variant", 200, "");
        _world.UseDraws(draws);
        _world.Client.Initialize();
        _world.Run(() => _world.Client.FetchConfig(3600));
        config = _world.Run(_world.Client.Activate);
        _world.StepFor(0.6);
    }
}
