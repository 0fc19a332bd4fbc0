using Squishbox.Services.Dashboard.Queries;
using Squishbox.Services.Storage;
using Squishbox.Testing.Postgres;
using static Squishbox.Services.Dashboard.Tests.Queries.StoreRows;

namespace Squishbox.Services.Dashboard.Tests.Queries;

[Collection(PostgresCollection.NAME)]
public sealed class OverviewQueryTests(PostgresFixture postgres)
{
    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public async Task Cohorts_count_returns_by_calendar_day_and_elapsed_bracket_and_mark_what_has_not_ended(StoreKind kind)
    {
        await using var temp = await TempStore.CreateAsync(kind, postgres);
        var rows = temp.Rows;
        // "a" starts at 22:00 on day 0 and comes back at 01:00 on day 1 (3 hours later) and on day 7.
        await rows.LaunchAsync("a", 1, Day(0) + 22 * HOUR_MS);
        await rows.LaunchAsync("a", 2, Day(1) + 1 * HOUR_MS);
        await rows.LaunchAsync("a", 3, Day(7) + 12 * HOUR_MS);
        // "b" comes back the same day, then never.
        await rows.LaunchAsync("b", 1, Day(0) + 8 * HOUR_MS);
        await rows.LaunchAsync("b", 2, Day(0) + 9 * HOUR_MS);
        // "c" never comes back; "d" starts on day 2.
        await rows.LaunchAsync("c", 1, Day(0) + 10 * HOUR_MS);
        await rows.LaunchAsync("d", 1, Day(2) + 10 * HOUR_MS);
        // "e" first started before the range; a second first start (a reinstall keeping its id)
        // inside it does not make it a cohort of that day.
        await rows.LaunchAsync("e", 1, Day(-3));
        await rows.EventAsync("e", "session_first", Day(1) + 5 * HOUR_MS);

        var today = ServiceStore.DayOf(Day(9));
        var overview = await new OverviewQuery(temp.Store).LoadAsync(new DayRange(ServiceStore.DayOf(Day(0)), today), today);

        var first = overview.Cohorts.Single(c => c.FirstDay == ServiceStore.DayOf(Day(0)));
        Assert.Equal(3, first.Installations);
        Assert.Equal([1L, 1, 1, 0], first.Days);          // b on day 0, a on days 1 and 7
        Assert.Equal([2L, 0, 1, 0, 0], first.Brackets);   // a (3 h) and b (1 h) under a day; a again at 6.6 days
        Assert.True(first.IsDayFinished(2, today));
        Assert.False(first.IsDayFinished(3, today));      // day 30 is weeks away
        Assert.False(first.IsBracketFinished(3, today));  // 8–14 days still running
        var later = overview.Cohorts.Single(c => c.FirstDay == ServiceStore.DayOf(Day(2)));
        Assert.Equal(1, later.Installations);
        Assert.DoesNotContain(overview.Cohorts, c => c.FirstDay == ServiceStore.DayOf(Day(1)));
        Assert.Equal(5, overview.NewInstallations);       // "e" still sent session_first on day 1
        Assert.Equal(4, overview.ActiveInstallations);
        Assert.Equal(7, overview.Sessions);
    }

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public async Task Toys_count_installations_once_and_ad_funnels_sum_their_steps(StoreKind kind)
    {
        await using var temp = await TempStore.CreateAsync(kind, postgres);
        var rows = temp.Rows;
        foreach (var (idfm, toy) in new[] { ("a", "bunny"), ("a", "bunny"), ("b", "bunny"), ("b", "kitty") })
            await rows.EventAsync(idfm, "item_critters_opened", Day(1), $$"""{"item_name":"{{toy}}"}""");
        await rows.EventAsync("a", "item_critters_medal_received", Day(1.1), """{"item_name":"bunny"}""");
        await rows.EventAsync("a", "item_critters_reward_started", Day(1.2), """{"item_name":"kitty"}""");
        await rows.EventAsync("a", "applovin_inter_load_start", Day(1));
        await rows.EventAsync("a", "applovin_inter_load_start", Day(1));
        await rows.EventAsync("a", "applovin_inter_load_success", Day(1));
        // Outside the range: not counted anywhere.
        await rows.EventAsync("c", "item_critters_opened", Day(5), """{"item_name":"bunny"}""");

        var overview = await new OverviewQuery(temp.Store).LoadAsync(new DayRange(ServiceStore.DayOf(Day(0)), ServiceStore.DayOf(Day(2))), 0);

        Assert.Equal([new ToyFunnel("critters", "bunny", 2, 1), new ToyFunnel("critters", "kitty", 1, 0)], overview.Toys);
        Assert.Equal([2L, 1, 0, 0], overview.InterstitialFunnel.Select(s => s.Count));
        Assert.Equal([1L, 0], overview.RewardFunnel.Select(s => s.Count));
        Assert.Equal("item_critters_opened", overview.TopEvents[0].Name);
        Assert.Equal(9, overview.Events);
        Assert.Equal(3, overview.EventsPerDay.Count);
        Assert.Equal(9, overview.EventsPerDay[1].Value);
    }
}
