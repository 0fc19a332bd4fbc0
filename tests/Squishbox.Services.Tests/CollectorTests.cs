/*
 * Posts uploads to the collector endpoints of a started service, then checks both the JSON answer
 * and the rows found by querying its database. Most tests run on SQLite and on Postgres, since
 * both stores must give the same result. The central rule is that a resent upload adds nothing,
 * while equal events inside one upload each count. Other tests cover refused bodies, very large
 * backlogs, overload, and the link from an event to the user properties in force when it arrived.
 */
using System.Net;
using System.Text;
using Squishbox.Services.Tests.Support;

namespace Squishbox.Services.Tests;

[Collection(ServicesCollection.NAME)]
public sealed class CollectorTests(PostgresFixture postgres)
{
    public static TheoryData<string> Engines => new() { "sqlite", "postgres" };

    /// <summary>
    /// Passes the Postgres fixture for both engines, so a test body stays the same whichever engine
    /// it is given.
    /// </summary>
    private Task<ServiceInstance> Start(string engine, Action<Settings.ServiceSettings>? configure = null) =>
        ServiceInstance.StartAsync(engine, postgres, configure);

    /// <summary>
    /// Query results come back as strings, so the count is parsed with the invariant culture.
    /// </summary>
    private static async Task<long> EventCount(ServiceInstance service) =>
        long.Parse((await service.QueryAsync("SELECT COUNT(*) FROM events"))[0]!, System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task A_resent_upload_adds_nothing_while_identical_events_in_one_upload_all_count(string engine)
    {
        await using var service = await Start(engine);
        var t = Bodies.Now;
        // The first two events are equal in name, parameters and time, so what tells them apart is
        // their occurrence within the upload.
        var batch = Bodies.Events("m1", ("tap", """{"x":1}""", t), ("tap", """{"x":1}""", t), ("tap", """{"x":2}""", t));

        var first = await service.PostAsync("/collector/event", batch);
        var replay = await service.PostAsync("/collector/event", batch);
        // The device queued one more identical event before its resend went out.
        var grown = await service.PostAsync("/collector/event",
            Bodies.Events("m1", ("tap", """{"x":1}""", t), ("tap", """{"x":1}""", t), ("tap", """{"x":2}""", t), ("tap", """{"x":1}""", t)));
        // The same content from another installation is other events.
        var other = await service.PostAsync("/collector/event", Bodies.Events("m2", ("tap", """{"x":1}""", t)));

        Assert.Equal("""{"stored":3,"duplicates":0,"discarded":0}""", await first.Content.ReadAsStringAsync());
        Assert.Equal("""{"stored":0,"duplicates":3,"discarded":0}""", await replay.Content.ReadAsStringAsync());
        // The third equal tap is occurrence 2, which has no stored row yet, while occurrences 0
        // and 1 and the x = 2 event are known: 1 stored, 3 duplicates.
        Assert.Equal("""{"stored":1,"duplicates":3,"discarded":0}""", await grown.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, other.StatusCode);
        // 3 from the first upload, 0 from the replay, 1 from the grown one and 1 from m2.
        Assert.Equal(5, await EventCount(service));
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task A_stored_event_keeps_its_parameters_installation_properties_in_force_token_name_and_receive_time(string engine)
    {
        await using var service = await Start(engine);
        var before = Bodies.Now;
        // The properties go first, because the event is linked to the set that is current when it
        // is stored.
        await service.PostAsync("/collector/user-property", Bodies.UserProperties("m1", """{"cohort":"b","__geo_country__":"DE"}"""));
        await service.PostAsync("/collector/event", Bodies.Events("m1", ("level_start", """{"level":3,"ratio":0.5,"name":"Bob","on":true,"none":null}""", before - 5000)));

        // Joining the columns into one string lets a single comparison cover them, and it gives
        // the parameters as stored text, so a change of member order, spacing or number format
        // would show.
        var row = await service.QueryAsync("""
            SELECT e.idfm || '|' || e.name || '|' || e.params || '|' || e.event_time_ms || '|' || e.source || '|' || e.app_version || '|' || p.properties
            FROM events e JOIN user_property_sets p ON p.id = e.user_props_id
            """);
        Assert.Equal(
            $$"""m1|level_start|{"level":3,"ratio":0.5,"name":"Bob","on":true,"none":null}|{{before - 5000}}|game|1.4.0|{"cohort":"b","__geo_country__":"DE"}""",
            Assert.Single(row));
        var received = long.Parse((await service.QueryAsync("SELECT received_ms FROM events"))[0]!, System.Globalization.CultureInfo.InvariantCulture);
        // The event claims a time five seconds before the upload, so a receive time copied from
        // the event would fall below this range.
        Assert.InRange(received, before, Bodies.Now);
        Assert.Equal(["device-1|af-1|android"], await service.QueryAsync("SELECT idfv || '|' || appsflyer_uid || '|' || platform FROM installations"));
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task A_refused_upload_stores_nothing_and_says_why_in_one_line(string engine)
    {
        // The lowered limit lets a small body reach the size check: the last case has 100 events
        // of about 59 bytes each, close to 6,000 bytes against 4096.
        await using var service = await Start(engine, s => s.Limits.MaxBodyBytes = 4096);
        var valid = Bodies.Events("m1", ("tap", null, Bodies.Now));
        // An empty reason means that the wording is not compared, as for the truncated JSON; the
        // answer must still hold some text.
        var cases = new (string Body, string? Token, HttpStatusCode Status, string Reason)[]
        {
            (valid, null, HttpStatusCode.Unauthorized, "Unknown or missing bearer token"),
            (valid, "guess", HttpStatusCode.Unauthorized, "Unknown or missing bearer token"),
            ("{\"platform\":", ServiceInstance.TOKEN, HttpStatusCode.BadRequest, ""),
            (valid.Replace("\"event_time_ms\"", "\"time\"", StringComparison.Ordinal), ServiceInstance.TOKEN, HttpStatusCode.BadRequest,
                "an event has the unknown member \"time\""),
            (Bodies.Events("m1", [.. Enumerable.Range(0, 100).Select(i => ("tap", (string?)null, (long)i))]), ServiceInstance.TOKEN,
                HttpStatusCode.RequestEntityTooLarge, "The body is larger than 4096 bytes"),
        };

        foreach (var (body, token, status, reason) in cases)
        {
            var response = await service.PostAsync("/collector/event", body, token);
            var text = await response.Content.ReadAsStringAsync();
            Assert.Equal(status, response.StatusCode);
            Assert.DoesNotContain('\n', text);
            if (reason.Length > 0)
                Assert.Equal(reason, text, ignoreCase: true);
            else
                Assert.NotEmpty(text);
        }

        Assert.Equal(0, await EventCount(service));
        // Not even the installation row may remain, though four of the five bodies name m1 in a
        // readable device part.
        Assert.Empty(await service.QueryAsync("SELECT idfm FROM installations"));
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task A_long_offline_backlog_lands_whole_and_events_past_the_age_limit_are_acknowledged_but_not_kept(string engine)
    {
        await using var service = await Start(engine);
        var now = Bodies.Now;
        const long DAY = 86_400_000;
        var events = new List<(string, string?, long)>(100_002);
        // Levels and progress repeat every 40 events, but each time is one millisecond later than
        // the last, so no two events are equal and none may be taken for a duplicate.
        for (var i = 0; i < 100_000; i++)
            events.Add(("level_progress", $$"""{"level":{{i % 40}},"toy":"bunny","progress":0.{{i % 10}}}""", now - (200 * DAY) + i));
        events.Add(("ancient", null, now - (500 * DAY)));
        events.Add(("future", null, now + (30 * DAY)));
        var body = Bodies.Events("m1", [.. events]);
        // Guards the test itself: if the generated events shrank, it would no longer prove that a
        // body of this size is accepted.
        Assert.True(Encoding.UTF8.GetByteCount(body) > 8_000_000);

        var response = await service.PostAsync("/collector/event", body);

        // The event 500 days old and the one 30 days ahead are both counted as discarded, and they
        // do not make the rest of the upload fail.
        Assert.Equal("""{"stored":100000,"duplicates":0,"discarded":2}""", await response.Content.ReadAsStringAsync());
        Assert.Equal(100_000, await EventCount(service));
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task Uploads_of_any_size_store_each_event_with_its_own_values_once(string engine)
    {
        await using var service = await Start(engine);
        var t = Bodies.Now;
        var expected = new List<string>();
        // The sizes lie on both sides of 16 and just past 32, so a slip in splitting rows into
        // groups, such as a lost remainder or shifted values, would show.
        foreach (var size in new[] { 1, 15, 16, 17, 33, 250 })
        {
            // Name, parameters and time all depend on i, so a value stored with the wrong event
            // changes the joined string.
            var events = Enumerable.Range(0, size).Select(i => ($"e{size}_{i}", (string?)$$"""{"i":{{i}}}""", t - i)).ToArray();
            expected.AddRange(events.Select(e => $"{e.Item1}|{e.Item2}|{e.Item3}"));

            var first = await service.PostAsync("/collector/event", Bodies.Events($"m{size}", events));
            var replay = await service.PostAsync("/collector/event", Bodies.Events($"m{size}", events));

            Assert.Equal($$"""{"stored":{{size}},"duplicates":0,"discarded":0}""", await first.Content.ReadAsStringAsync());
            Assert.Equal($$"""{"stored":0,"duplicates":{{size}},"discarded":0}""", await replay.Content.ReadAsStringAsync());
        }

        var stored = await service.QueryAsync("SELECT name || '|' || params || '|' || event_time_ms FROM events");
        // The query sets no order, so both sides are sorted by ordinal value before they are
        // compared.
        Assert.Equal(expected.Order(StringComparer.Ordinal), stored.Order(StringComparer.Ordinal));
    }

    [Fact]
    public async Task Under_overload_an_upload_gets_503_with_retry_after_and_the_waiting_one_still_lands()
    {
        // Each of these bodies is 207 bytes long, so one fits under 300 pending bytes, while a
        // second would bring the sum to 414.
        await using var service = await Start("sqlite", s => s.Limits.MaxPendingBytes = 300);
        var body = Bodies.Events("m1", ("tap", null, Bodies.Now));

        // A write lock held elsewhere keeps the first upload waiting, with its bytes reserved.
        await using var blocker = await service.Store.OpenAsync();
        // SQLite allows one writer at a time, so the service cannot write until this transaction
        // ends.
        var transaction = await service.Store.BeginWriteAsync(blocker);
        // Not awaited here: the upload cannot finish before the rollback below, so awaiting it now
        // would hang the test.
        var waiting = service.PostAsync("/collector/event", body);
        // The first upload holds its place in the queue before the second arrives, however busy the machine.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // Pending bytes above zero show that the first upload has made its reservation; the
        // deadline keeps a failure from looping forever.
        while (service.Writes.PendingBytes == 0 && DateTime.UtcNow < deadline)
            await Task.Delay(20);
        var shed = await service.PostAsync("/collector/event", Bodies.Events("m2", ("tap", null, Bodies.Now)));
        // Releases the lock so that the waiting upload can go through. It must come before that
        // task is awaited.
        await transaction.RollbackAsync();

        Assert.Equal(HttpStatusCode.ServiceUnavailable, shed.StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(5), shed.Headers.RetryAfter?.Delta);
        Assert.Equal(HttpStatusCode.OK, (await waiting).StatusCode);
        // The refused upload of m2 left no event behind.
        Assert.Equal(["m1"], await service.QueryAsync("SELECT idfm FROM events"));
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task A_resent_property_set_adds_nothing_and_a_new_one_becomes_current(string engine)
    {
        await using var service = await Start(engine);
        await service.PostAsync("/collector/user-property", Bodies.UserProperties("m1", """{"__last_session__":1}"""));
        var replay = await service.PostAsync("/collector/user-property", Bodies.UserProperties("m1", """{"__last_session__":1}"""));
        await service.PostAsync("/collector/user-property", Bodies.UserProperties("m1", """{"__last_session__":2}"""));
        await service.PostAsync("/collector/event", Bodies.Events("m1", ("tap", null, Bodies.Now)));

        Assert.Equal("""{"stored":0}""", await replay.Content.ReadAsStringAsync());
        // Three uploads leave two rows, since the replay matched the first set.
        Assert.Equal(2, (await service.QueryAsync("SELECT id FROM user_property_sets")).Count);
        // The event came after the second set, so it must point to that one and not to the first.
        Assert.Equal(["""{"__last_session__":2}"""], await service.QueryAsync("SELECT p.properties FROM events e JOIN user_property_sets p ON p.id = e.user_props_id"));
    }
}
