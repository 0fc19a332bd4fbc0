/*
 * Checks two queries on both store kinds: how many installations of each experiment variant
 * converted, and how many have fetched a newly saved configuration. Each installation is named
 * after the case it stands for, and all times are set relative to Day(0) or to the save, so the
 * expected counts can be worked out from the rows.
 */
using Squishbox.Services.Dashboard.Queries;
using Squishbox.Services.Storage;
using Squishbox.Testing.Postgres;
using static Squishbox.Services.Dashboard.Tests.Queries.StoreRows;

namespace Squishbox.Services.Dashboard.Tests.Queries;

[Collection(PostgresCollection.NAME)]
public sealed class ExperimentAndReachQueryTests(PostgresFixture postgres)
{
    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public async Task Conversion_counts_a_matching_event_only_inside_the_window_after_joining(StoreKind kind)
    {
        await using var temp = await TempStore.CreateAsync(kind, postgres);
        var rows = temp.Rows;
        await rows.AssignmentAsync("in-time", 5, 1, Day(0));
        await rows.EventAsync("in-time", "item_sweets_medal_received", Day(0.9));
        await rows.AssignmentAsync("too-late", 5, 1, Day(0));
        await rows.EventAsync("too-late", "item_sweets_medal_received", Day(1.1));
        await rows.AssignmentAsync("before-joining", 5, 2, Day(1));
        await rows.EventAsync("before-joining", "item_critters_medal_received", Day(0.5));
        // Two matching events from one installation still make one conversion.
        await rows.AssignmentAsync("twice", 5, 2, Day(0));
        await rows.EventAsync("twice", "item_critters_medal_received", Day(0.2));
        await rows.EventAsync("twice", "item_sweets_medal_received", Day(0.3));
        await rows.AssignmentAsync("other-experiment", 6, 1, Day(0));
        await rows.EventAsync("in-time", "item_medal_receivedX", Day(0.5));

        var counts = await new ExperimentResultsQuery(temp.Store).LoadAsync(5, Conversion.Default);

        // Variant 1 has two members, of which only "in-time" converts, at 0.9 days against 1.1.
        // Variant 2 also has two: "twice" converts, while "before-joining" had its event half a
        // day before its assignment.
        Assert.Equal(new VariantCounts(1, 2, 1), counts[1]);
        Assert.Equal(new VariantCounts(2, 2, 1), counts[2]);
        // With a window of 2 the event 1.1 days after joining counts as well, so both members of
        // variant 1 have converted.
        var exact = await new ExperimentResultsQuery(temp.Store).LoadAsync(5, new Conversion("item_sweets_medal_received", 2));
        Assert.Equal(2, exact[1].Converted);
    }

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public async Task Reach_counts_new_installations_and_launches_an_hour_after_the_save_as_fetched(StoreKind kind)
    {
        await using var temp = await TempStore.CreateAsync(kind, postgres);
        var rows = temp.Rows;
        var saved = Day(1);
        await rows.LaunchAsync("old-player", 4, saved - 2 * HOUR_MS);        // active, not launched since
        await rows.LaunchAsync("soon-after", 7, saved + 20 * 60_000);        // may still hold its cached copy
        await rows.LaunchAsync("hour-later", 2, saved + 61 * 60_000);        // fetched
        await rows.LaunchAsync("new-player", 1, saved + 5 * 60_000);         // no cache at all: fetched

        // Now is three hours after the save, so the launch two hours before it still lies within
        // the last day.
        var reach = await new ReachQuery(temp.Store).LoadAsync(saved, saved + 3 * HOUR_MS);

        // All four were active. "hour-later" and "new-player" make up Fetched, "soon-after" is
        // MaybeCached, and "old-player" is in neither, as it has not launched since the save.
        Assert.Equal(new Reach(ActiveLastDay: 4, Fetched: 2, MaybeCached: 1), reach);
    }
}
