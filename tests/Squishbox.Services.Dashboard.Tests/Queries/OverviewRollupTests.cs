/*
 * Checks that OverviewQuery reports the same figures whether closed days come from a rollup or
 * straight from the events, on both store kinds. LiveAsync makes the reference by passing the
 * range's first day as today, so no day in the range counts as closed, then puts the real Today
 * back. Figures turns both results into text for comparison. Rows are written, read, added to and
 * read again, because a stale rollup shows only on the later reads.
 */
using System.Text.Json;
using Squishbox.Services.Dashboard.Queries;
using Squishbox.Services.Storage;
using Squishbox.Testing.Postgres;
using static Squishbox.Services.Dashboard.Tests.Queries.StoreRows;

namespace Squishbox.Services.Dashboard.Tests.Queries;

[Collection(PostgresCollection.NAME)]
public sealed class OverviewRollupTests(PostgresFixture postgres)
{
    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public async Task Rolled_up_days_give_the_live_figures_before_and_after_late_events_arrive(StoreKind kind)
    {
        await using var temp = await TempStore.CreateAsync(kind, postgres);
        var now = Day(40.5);
        // Noon on day 40, so today is a day still in progress and the 39 or so before it are
        // closed.
        var today = ServiceStore.DayOf(now);
        await SampleData.SeedAsync(temp.Store, 400, 40, now);
        // Both ends are inclusive: days 11–40, which take in today, then days 15–28 and 1–7, which
        // lie wholly in the past.
        DayRange[] ranges = [new(today - 29, today), new(today - 25, today - 12), new(today - 39, today - 33)];
        var rolled = new OverviewQuery(temp.Store);
        foreach (var range in ranges)
            Assert.Equal(await LiveAsync(temp.Store, range, today), Figures(await rolled.LoadAsync(range, today)));
        // Kept from before the late rows, so the checks below can measure exact increases.
        var before = await rolled.LoadAsync(ranges[0], today);

        // Late arrivals for closed days: a new installation's first start, a return of an old
        // one (after its first start, so it counts in its cohort), a toy opened and a medal.
        var rows = temp.Rows;
        // Six rows in all: two for the first launch, one for the second, then toy, medal and ad.
        // Their days, 30, 32 and 35, lie in the first range only.
        await rows.LaunchAsync("late-new", 1, Day(30) + 2 * HOUR_MS);
        await rows.LaunchAsync("late-new", 2, Day(32) + 5 * HOUR_MS);
        await rows.EventAsync("late-new", "item_critters_opened", Day(32) + 6 * HOUR_MS, """{"item_name":"bunny"}""");
        await rows.EventAsync("late-new", "item_critters_medal_received", Day(32) + 7 * HOUR_MS, """{"item_name":"bunny"}""");
        await rows.EventAsync("late-new", "applovin_inter_load_start", Day(35));

        // A new reader, as after a restart: what it must rebuild is found from the stored watermark.
        var after = await new OverviewQuery(temp.Store).LoadAsync(ranges[0], today);
        Assert.Equal(before.Events + 6, after.Events);
        Assert.Equal(before.NewInstallations + 1, after.NewInstallations);
        Assert.Contains(after.Toys, t => t.Toy == "bunny" && t.Opened == before.Toys.Single(b => b.Toy == "bunny").Opened + 1);
        // The earlier reader must notice the late rows too, not just a fresh one.
        foreach (var range in ranges)
            Assert.Equal(await LiveAsync(temp.Store, range, today), Figures(await rolled.LoadAsync(range, today)));
    }

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public async Task Todays_events_count_on_the_next_view(StoreKind kind)
    {
        await using var temp = await TempStore.CreateAsync(kind, postgres);
        var rows = temp.Rows;
        await rows.LaunchAsync("a", 1, Day(0) + 10 * HOUR_MS);
        var today = ServiceStore.DayOf(Day(1));
        var range = new DayRange(today - 1, today);
        // One reader serves both loads, so anything it kept from the first would show up as a
        // wrong count in the second.
        var query = new OverviewQuery(temp.Store);
        Assert.Equal(1, (await query.LoadAsync(range, today)).Sessions);

        await rows.LaunchAsync("a", 2, Day(1) + 1 * HOUR_MS);
        await rows.LaunchAsync("b", 1, Day(1) + 2 * HOUR_MS);

        var overview = await query.LoadAsync(range, today);
        Assert.Equal([1L, 2], overview.SessionsPerDay.Select(p => p.Value));
        Assert.Equal(2, overview.ActiveInstallations);
        // "a" started on day 0 and returned on day 1, which fills the second slot; "b" belongs to
        // today's cohort.
        Assert.Equal([0L, 1, 0, 0], overview.Cohorts.Single(c => c.FirstDay == today - 1).Days);
    }

    // The same range with nothing rolled up: every day is read from the events.
    private static async Task<string> LiveAsync(ServiceStore store, DayRange range, long today) =>
        Figures((await new OverviewQuery(store).LoadAsync(range, range.From)) with { Today = today });

    /// <summary>
    /// Text compares the contents of nested lists, where record equality would compare list
    /// references.
    /// </summary>
    private static string Figures(Overview overview) => JsonSerializer.Serialize(overview);
}
