/*
 * Runs the admin API over HTTP against a started service. One test covers access: the API is
 * absent when no admin token is set, and refuses requests that lack the right one. The other
 * uploads events and variant reports for three installations through the public endpoints, then
 * checks each figure of the summary against sums worked out by hand.
 */
using System.Net;
using System.Text.Json;
using Squishbox.Services.Storage;
using Squishbox.Services.Tests.Support;
using Squishbox.Testing.Postgres;

namespace Squishbox.Services.Tests;

[Collection(ServicesCollection.NAME)]
public sealed class AdminApiTests(PostgresFixture postgres)
{
    /// <summary>
    /// One day in milliseconds, the unit of event times.
    /// </summary>
    private const long DAY = 86_400_000;

    public static TheoryData<string> Engines => new() { "sqlite", "postgres" };

    [Fact]
    public async Task Without_an_admin_token_in_settings_the_admin_api_does_not_exist_and_a_wrong_token_is_refused()
    {
        // The using block shuts this instance down before the next one starts.
        await using (var off = await ServiceInstance.StartAsync("sqlite", configure: s => s.AdminToken = null))
            Assert.Equal(HttpStatusCode.NotFound, (await off.AdminAsync(HttpMethod.Get, "/admin/api/summary")).StatusCode);

        await using var on = await ServiceInstance.StartAsync("sqlite");
        Assert.Equal(HttpStatusCode.Unauthorized, (await on.GetAsync("/admin/api/summary")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await on.PostAsync("/admin/api/config", ExperimentsTests.Document("bunny"))).StatusCode);
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task The_summary_counts_events_installations_sessions_retention_and_medals_per_variant(string engine)
    {
        await using var service = await ServiceInstance.StartAsync(engine, postgres);
        // Event times from 2026-11-01 on; retention follows them, not the receive time.
        var d0 = new DateTimeOffset(2026, 11, 1, 10, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        // Installation a is active on days 0, 1 and 7 and earns the medal, b on days 0 and 30, and
        // c first appears on day 1.
        await service.PostAsync("/collector/event", Bodies.Events("a",
            ("session_started", null, d0), ("item_toys_medal_received", """{"toy":"bunny"}""", d0 + 1),
            ("session_started", null, d0 + DAY), ("session_started", null, d0 + (7 * DAY))));
        await service.PostAsync("/collector/event", Bodies.Events("b",
            ("session_started", null, d0), ("session_started", null, d0 + (30 * DAY))));
        await service.PostAsync("/collector/event", Bodies.Events("c", ("session_started", null, d0 + DAY)));
        await service.PostAsync("/api/v1.0/experiment-variant", Bodies.Report("a", (5, 1)));
        await service.PostAsync("/api/v1.0/experiment-variant", Bodies.Report("b", (5, 2)));

        var response = await service.AdminAsync(HttpMethod.Get, "/admin/api/summary");
        var summary = JsonSerializer.Deserialize<Summary>(await response.Content.ReadAsStringAsync(), JsonSerializerOptions.Web)!;

        Assert.Equal((7L, 3L, 6L), (summary.Events, summary.Installations, summary.Sessions));
        // Days are UTC dates of the event time: 1 November holds two events of a and one of b, and
        // b's day 30 is 1 December.
        Assert.Equal(
            [new DayCount("2026-11-01", 3), new DayCount("2026-11-02", 2), new DayCount("2026-11-08", 1), new DayCount("2026-12-01", 1)],
            summary.EventsPerDay);
        Assert.Equal([new NameCount("session_started", 6), new NameCount("item_toys_medal_received", 1)], summary.EventsPerName);
        // The cohort of 1 November is a and b; its last three figures match a on day 1, a on day 7
        // and b on day 30. The second cohort is c alone.
        Assert.Equal(
            [new RetentionRow("2026-11-01", 2, 2, 1, 1, 1), new RetentionRow("2026-11-02", 1, 1, 0, 0, 0)],
            summary.Retention);
        // Only a has a medal, so variant 1 ends in 1 and variant 2 in 0, and c, which reported no
        // variant, is in neither row.
        Assert.Equal([new VariantRow(5, 1, 1, 1), new VariantRow(5, 2, 1, 0)], summary.Variants);
    }
}
