/*
 * Runs the events page's query against a fresh store of each kind, SQLite and PostgreSQL, so that
 * both dialects must give the same pages and filters. Each test writes rows, then reads them back
 * through EventsQuery, whose filter takes a name, an installation and an id to page older or newer
 * from.
 */
using Squishbox.Services.Dashboard.Queries;
using Squishbox.Services.Storage;
using Squishbox.Testing.Postgres;
using static Squishbox.Services.Dashboard.Tests.Queries.StoreRows;

namespace Squishbox.Services.Dashboard.Tests.Queries;

[Collection(PostgresCollection.NAME)]
public sealed class EventsQueryTests(PostgresFixture postgres)
{
    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public async Task Pages_walk_newest_first_and_back_without_gaps_or_repeats(StoreKind kind)
    {
        await using var temp = await TempStore.CreateAsync(kind, postgres);
        // Two full pages and a short one of 7, so the walk meets a first, a middle and a last
        // page.
        const int total = EventFilter.PAGE_SIZE * 2 + 7;
        for (var i = 0; i < total; i++)
            await temp.Rows.EventAsync(i % 3 == 0 ? "a" : "b", i % 2 == 0 ? "even" : "odd", Day(0) + i);
        var query = new EventsQuery(temp.Store);

        var seen = new List<long>();
        var page = await query.PageAsync(new EventFilter(null, null, null, null));
        Assert.False(page.HasNewer);
        while (true)
        {
            seen.AddRange(page.Events.Select(e => e.Id));
            if (!page.HasOlder)
                break;
            // The last id shown is the cursor for the next older page and is itself excluded;
            // including it would repeat that event in the list.
            page = await query.PageAsync(new EventFilter(null, null, page.Events[^1].Id, null));
            Assert.True(page.HasNewer);
        }
        // The store starts empty, so ids run from 1 to the total; the exact sequence rules out
        // gaps, repeats and wrong order at once.
        Assert.Equal(Enumerable.Range(1, total).Reverse().Select(i => (long)i), seen);

        // The last page holds ids 7 to 1. Paging newer from 7 must give the page right next to it,
        // starting at id 8, and not the newest events of all.
        var back = await query.PageAsync(new EventFilter(null, null, null, page.Events[0].Id));
        Assert.Equal(seen.Skip(EventFilter.PAGE_SIZE).Take(EventFilter.PAGE_SIZE), back.Events.Select(e => e.Id));
        Assert.True(back.HasNewer);
        Assert.True(back.HasOlder);
    }

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public async Task Filters_combine_and_travel_as_values_not_as_SQL(StoreKind kind)
    {
        await using var temp = await TempStore.CreateAsync(kind, postgres);
        await temp.Rows.EventAsync("a", "even", Day(0));
        await temp.Rows.EventAsync("a", "odd", Day(0) + 1);
        await temp.Rows.EventAsync("b", "even", Day(0) + 2);
        await temp.Rows.EventAsync("x' OR '1'='1", "even", Day(0) + 3);
        var query = new EventsQuery(temp.Store);

        var both = await query.PageAsync(new EventFilter("even", "a", null, null));
        var injected = await query.PageAsync(new EventFilter(null, "a' OR '1'='1", null, null));

        Assert.Equal(("a", "even"), (both.Events.Single().Installation, both.Events.Single().Name));
        // Pasted into the SQL, this text would match every row; as a value it equals no stored
        // installation.
        Assert.Empty(injected.Events);
        Assert.Equal(["even", "odd"], await query.NamesAsync());
    }
}
