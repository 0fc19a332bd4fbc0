/*
 * Answers the dashboard's root page by turning two optional date fields into one rendered
 * table-and-chart view. HandleAsync settles the day range, has OverviewQuery load an Overview for
 * it, and wraps the output of Render in the shared layout. Render and its helpers do no I/O and
 * read no clock: "today" travels inside the Overview, so the same record gives the same markup.
 * Empty data is handled at each level, first for the whole range, then for the toys and the
 * cohorts.
 */
using Microsoft.AspNetCore.Http;
using Squishbox.Services.Dashboard.Charts;
using Squishbox.Services.Dashboard.Markup;
using Squishbox.Services.Dashboard.Queries;

namespace Squishbox.Services.Dashboard.Pages;

/// <summary>The overview: figures and charts per day, top events, the toys' funnels, retention cohorts and the ad funnels.</summary>
public static class OverviewPage
{
    /// <summary>
    /// Missing or unreadable dates do not fail the request, because DayRange.Parse falls back: with
    /// today as day 20000 and both fields absent, the range is 19971 to 20000, which is 30 days. If
    /// the client disconnects, RequestAborted cancels the queries.
    /// </summary>
    public static async Task<IResult> HandleAsync(HttpContext http, OverviewQuery query, TimeProvider clock, string? from, string? to)
    {
        ArgumentNullException.ThrowIfNull(http);
        ArgumentNullException.ThrowIfNull(query);
        ArgumentNullException.ThrowIfNull(clock);
        // Today is read once and used both for the default range and for deciding which retention
        // periods have ended, so the two cannot disagree around midnight UTC.
        var today = Storage.ServiceStore.DayOf(clock.GetUtcNow().ToUnixTimeMilliseconds());
        var overview = await query.LoadAsync(DayRange.Parse(from, to, today), today, http.RequestAborted);
        return Layout.Page(http, Section.Overview, "Overview", Render(overview));
    }

    public static Html Render(Overview o)
    {
        ArgumentNullException.ThrowIfNull(o);
        // The fields show the range after parsing, so swapped ends or a range cut to 366 days are
        // visible to the user. Being a GET form, it keeps the range in the URL, where it can be
        // bookmarked.
        var rangeForm = Html.Of($"""
            <form class="inline" method="get" action="{DashboardRoutes.ROOT}" aria-label="Date range">
              <label>From <input type="date" name="from" value="{DayRange.Text(o.Range.From)}"></label>
              <label>To <input type="date" name="to" value="{DayRange.Text(o.Range.To)}"></label>
              <button type="submit">Show</button>
              <span class="muted">UTC days of the events' own times</span>
            </form>
            """);
        // The form stays on the empty page, since otherwise the user could not pick another range
        // from here.
        if (o.Events == 0)
        {
            return Html.Of($"""
                {rangeForm}
                {Widgets.Empty("No events in this range yet. Point the game at this service (it prints the option when it starts) and play: the first start's events show up here within seconds.")}
                """);
        }
        var figures = Html.Of($"""
            <div class="figures">{Widgets.Figure("events", o.Events)}{Widgets.Figure("sessions", o.Sessions)}{Widgets.Figure("active installations", o.ActiveInstallations)}{Widgets.Figure("new installations", o.NewInstallations)}</div>
            """);
        // Each series has one point per day of the range, zeros included, so the same position
        // means the same day in all three charts.
        var charts = Html.Of($"""
            <div class="grid">
              <section class="card"><h2>New installations per day</h2>{Html.Raw(ColumnChart.Render("New installations per day", o.NewInstallationsPerDay))}</section>
              <section class="card"><h2>Sessions per day</h2>{Html.Raw(ColumnChart.Render("Sessions per day", o.SessionsPerDay))}</section>
              <section class="card"><h2>Events per day</h2>{Html.Raw(ColumnChart.Render("Events per day", o.EventsPerDay))}</section>
            </div>
            """);
        // The name is escaped for the query string because a character such as "&" or "#" would
        // otherwise cut the filter short. Shares are of all events in the range, not of the listed
        // ones, so the column need not add up to 100 %.
        var top = Html.Join(o.TopEvents.Select(e => Html.Of($"""
            <tr><td><a class="mono" href="{DashboardRoutes.EVENTS}?name={Uri.EscapeDataString(e.Name)}">{e.Name}</a></td><td class="num">{e.Count:N0}</td><td class="num">{Widgets.Share(e.Count, o.Events)}</td></tr>
            """)));
        return Html.Of($"""
            {rangeForm}
            {figures}
            {charts}
            <div class="grid spaced">
              <section class="card"><h2>Top events</h2><div class="scroll"><table><thead><tr><th>Event</th><th class="num">Count</th><th class="num">Share</th></tr></thead><tbody>{top}</tbody></table></div></section>
              <section class="card">{Toys(o.Toys)}</section>
            </div>
            <section class="card spaced">{Retention(o)}</section>
            <div class="grid">
              <section class="card">{Widgets.Funnel("Interstitial ads", o.InterstitialFunnel)}</section>
              <section class="card">{Widgets.Funnel("Rewarded ads", o.RewardedFunnel)}</section>
              <section class="card">{Widgets.Funnel("Rewards for toys", o.RewardFunnel)}</section>
            </div>
            """);
    }

    private static Html Toys(IReadOnlyList<ToyFunnel> toys)
    {
        if (toys.Count == 0)
            return Html.Of($"<h2>Medals per toy</h2>{Widgets.Empty("No toy has been opened or earned its medal in this range yet.")}");
        // Opened and Medals are counted independently, so a medal without an opening is possible.
        // With Opened at 0 the share is left blank; with 4 medals for 2 openings it reads 200 %.
        var rows = Html.Join(toys.Select(t => Html.Of($"""
            <tr><td>{t.Category}</td><td class="mono">{t.Toy}</td><td class="num">{t.Opened:N0}</td><td class="num">{t.Medals:N0} {Widgets.Share(t.Medals, t.Opened)}</td></tr>
            """)));
        return Html.Of($"""
            <h2>Medals per toy</h2>
            <p class="muted">Installations that opened the toy from its collection, and that earned its medal (the first-launch toy is played without being opened). The game reports no squeeze event, so there is no step between.</p>
            <div class="scroll"><table><thead><tr><th>Category</th><th>Toy</th><th class="num">Opened</th><th class="num">Medal</th></tr></thead><tbody>{rows}</tbody></table></div>
            """);
    }

    private static Html Retention(Overview o)
    {
        if (o.Cohorts.Count == 0)
            return Html.Of($"<h2>Retention by first day</h2>{Widgets.Empty("No first starts in this range yet: cohorts appear once new installations start the game.")}");
        // Header cells run through the day numbers first and the brackets second. The rows below
        // must join their cells in the same order, or figures land under the wrong heading.
        var head = Html.Join(Cohort.DayNumbers.Select(d => Html.Of($"<th class=\"num\">Day {d}</th>"))
            .Concat(Cohort.BracketNames.Select(b => Html.Of($"<th class=\"num\">{b} d</th>"))));
        var rows = Html.Join(o.Cohorts.Select(c =>
        {
            // The index selects both the count and its period in Cohort.DayNumbers. For a first
            // day of 100, the "Day 7" cell is finished once today is 108, when day 107 is wholly
            // past.
            var days = Enumerable.Range(0, c.Days.Count).Select(i => Cell(c.Days[i], c.Installations, c.IsDayFinished(i, o.Today)));
            // Brackets count elapsed time from the start itself, so an installation that started
            // late on the first day needs one more day: for first day 100, the 4–7 bracket is
            // finished from day 109, not 108.
            var brackets = Enumerable.Range(0, c.Brackets.Count).Select(i => Cell(c.Brackets[i], c.Installations, c.IsBracketFinished(i, o.Today)));
            return Html.Of($"<tr><td>{DayRange.Text(c.FirstDay)}</td><td class=\"num\">{c.Installations:N0}</td>{Html.Join(days.Concat(brackets))}</tr>");
        }));
        return Html.Of($"""
            <h2>Retention by first day</h2>
            <p class="muted">Share of each day's new installations that came back (a later session): on that calendar day after the first, and within whole days elapsed since the first start. <span class="tag">striped</span> periods have not ended yet and can still grow.</p>
            <div class="scroll"><table><thead><tr><th>First day</th><th class="num">Installations</th>{head}</tr></thead><tbody>{rows}</tbody></table></div>
            """);
    }

    private static Html Cell(long returned, long installations, bool finished)
    {
        // The cast comes before the division because dividing two longs would drop the fraction: 3
        // of 8 gives 0.375 and shows as 37.5 %, where integer division would give 0. A cohort of
        // zero shows 0.0 %.
        var share = installations == 0 ? 0 : (double)returned / installations;
        // The unfinished state is also spelled out in the title and the cell's text, so it does
        // not depend on styling alone.
        return finished
            ? Html.Of($"<td class=\"num\" title=\"{returned:N0} of {installations:N0}\">{Widgets.Percent(share)}</td>")
            : Html.Of($"<td class=\"num unfinished\" title=\"Not finished yet: {returned:N0} of {installations:N0} so far\">{Widgets.Percent(share)}<span class=\"skip\"> (unfinished)</span></td>");
    }
}
