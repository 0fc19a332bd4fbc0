/*
 * Lists stored events as a filtered, paged table that can reload itself. HandleAsync cleans the
 * query parameters into an EventFilter, loads one page and the known names, and passes them to
 * Render, which does no loading of its own. Paging works by event id, not by page number: the
 * links carry the first or last id shown as the limit for the next page. The whole state of the
 * view lives in the URL, so the server keeps nothing between requests.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Squishbox.Services.Dashboard.Markup;
using Squishbox.Services.Dashboard.Queries;

namespace Squishbox.Services.Dashboard.Pages;

/// <summary>The live tail of stored events, newest first, filtered by name and installation, a page at a time.</summary>
public static class EventsPage
{
    /// <summary>
    /// Feeds both the refresh tag and the checkbox label, so the two cannot disagree.
    /// </summary>
    private const int REFRESH_SECONDS = 5;

    public static async Task<IResult> HandleAsync(HttpContext http, EventsQuery query, string? name, string? installation, long? before, long? after, bool? live)
    {
        ArgumentNullException.ThrowIfNull(http);
        ArgumentNullException.ThrowIfNull(query);
        var filter = new EventFilter(Clean(name), Clean(installation), before, after);
        var page = await query.PageAsync(filter, http.RequestAborted);
        var names = await query.NamesAsync(http.RequestAborted);
        // Refreshing only makes sense on the newest page; older pages stay still to be read.
        var refresh = live == true && before is null && after is null;
        var head = refresh ? Html.Of($"<meta http-equiv=\"refresh\" content=\"{REFRESH_SECONDS}\">") : null;
        // Render gets the computed refresh flag, not the raw live parameter, so the checkbox is
        // unticked on older pages, where no reload takes place.
        return Layout.Page(http, Section.Events, "Events", Render(filter, page, names, refresh), head);
    }

    public static Html Render(EventFilter filter, EventPage page, IReadOnlyList<string> names, bool live)
    {
        ArgumentNullException.ThrowIfNull(filter);
        ArgumentNullException.ThrowIfNull(page);
        ArgumentNullException.ThrowIfNull(names);
        var options = Html.Join(names.Select(n => Html.Of($"<option value=\"{n}\"></option>")));
        var liveBox = live ? Html.Of($"<input type=\"checkbox\" name=\"live\" value=\"true\" checked>") : Html.Of($"<input type=\"checkbox\" name=\"live\" value=\"true\">");
        var form = Html.Of($"""
            <form class="filters" method="get" action="{DashboardRoutes.EVENTS}" aria-label="Filters">
              <label>Event name <input name="name" list="event-names" value="{filter.Name}" placeholder="any"></label>
              <datalist id="event-names">{options}</datalist>
              <label>Installation <input name="installation" value="{filter.Installation}" placeholder="any" class="mono"></label>
              <label class="row">{liveBox} Refresh every {REFRESH_SECONDS} s</label>
              <button type="submit">Filter</button>
              <a href="{DashboardRoutes.EVENTS}">Clear</a>
            </form>
            """);
        if (page.Events.Count == 0)
        {
            // Only the name and installation filters decide the wording; the paging limits are not
            // considered.
            var message = filter.Name is null && filter.Installation is null
                ? "No events stored yet. Start the game with the option this service printed at start-up; its first events arrive within seconds."
                : "No events match these filters. Clear them, or check the name's spelling in the suggestions.";
            return Html.Of($"{form}{Widgets.Empty(message)}");
        }
        // The links in a row narrow the list: one sets the name, the other the installation, and
        // the other filter is kept. Both paging limits are cleared, because an id limit from this
        // page would hide newer matches in the new list.
        var rows = Html.Join(page.Events.Select(e => Html.Of($"""
            <tr>
              <td class="num" data-label="#">{e.Id}</td>
              <td data-label="Time">{Widgets.Time(e.TimeMs)}<br><span class="kind">received {Widgets.Time(e.ReceivedMs)}</span></td>
              <td data-label="Event"><a class="mono" href="{Link(filter with { Name = e.Name, Before = null, After = null })}">{e.Name}</a></td>
              <td data-label="Installation"><a class="mono" href="{Link(filter with { Installation = e.Installation, Before = null, After = null })}">{Short(e.Installation)}</a></td>
              <td data-label="Parameters">{Parameters(e.ParamsJson)}</td>
            </tr>
            """)));
        // Events run newest first, so index 0 holds the upper edge and the last index the lower
        // one. With ids 90 to 41 on the page, "Newer" asks for after=90 and "Older" for before=41.
        // Each link clears the opposite limit. The empty page has already returned, so both
        // indexes exist.
        var newer = page.HasNewer ? Html.Of($"<a href=\"{Link(filter with { After = page.Events[0].Id, Before = null })}\">← Newer</a> <a href=\"{Link(filter with { After = null, Before = null })}\">Newest</a>") : Html.Empty;
        var older = page.HasOlder ? Html.Of($"<a href=\"{Link(filter with { Before = page.Events[^1].Id, After = null })}\">Older →</a>") : Html.Empty;
        return Html.Of($"""
            {form}
            <div class="card"><div class="scroll"><table class="stack">
              <thead><tr><th class="num">#</th><th>Time</th><th>Event</th><th>Installation</th><th>Parameters</th></tr></thead>
              <tbody>{rows}</tbody>
            </table></div>
            <nav class="pager" aria-label="Pages">{newer}{older}</nav></div>
            """);
    }

    /// <summary>Each parameter with its JSON kind, as stored.</summary>
    public static Html Parameters(string? json)
    {
        if (json is null)
            return Html.Of($"<span class=\"muted\">none</span>");
        try
        {
            using var document = JsonDocument.Parse(json);
            // Valid JSON that is not an object has no named parameters to list, so it is shown as
            // stored, just like text that fails to parse.
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return Html.Of($"<code>{json}</code>");
            // This query is lazy and reads from the parsed document, so it must be run before the
            // document is disposed; Html.Join does that inside the return below.
            var items = document.RootElement.EnumerateObject().Select(p => Html.Of($"<li><span class=\"mono\">{p.Name}</span> = <code>{p.Value.GetRawText()}</code> <span class=\"kind\">{Kind(p.Value)}</span></li>"));
            return Html.Of($"<ul class=\"params\">{Html.Join(items)}</ul>");
        }
        catch (JsonException)
        {
            return Html.Of($"<code>{json}</code>");
        }
    }

    /// <summary>
    /// Numbers are judged by how they were written as well as by value: 5 is an integer, 5.0 and
    /// 1e3 are floats, and so is a whole number too large for 64 bits.
    /// </summary>
    private static string Kind(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => "text",
        JsonValueKind.Number => value.TryGetInt64(out _) && !value.GetRawText().Contains('.', StringComparison.Ordinal) && !value.GetRawText().Contains('e', StringComparison.OrdinalIgnoreCase) ? "integer" : "float",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "array",
        _ => "null",
    };

    /// <summary>
    /// Builds the address of the events page for a filter, leaving out unset parts; with none set
    /// it is the bare route. Names are escaped, so "a b&amp;c" becomes a%20b%26c and cannot split
    /// the query. The live flag is not part of it, so a followed link opens a page that does not
    /// refresh.
    /// </summary>
    private static string Link(EventFilter filter)
    {
        var query = new List<string>();
        if (filter.Name is not null)
            query.Add("name=" + Uri.EscapeDataString(filter.Name));
        if (filter.Installation is not null)
            query.Add("installation=" + Uri.EscapeDataString(filter.Installation));
        if (filter.Before is { } before)
            query.Add("before=" + before.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (filter.After is { } after)
            query.Add("after=" + after.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return query.Count == 0 ? DashboardRoutes.EVENTS : DashboardRoutes.EVENTS + "?" + string.Join("&", query);
    }

    /// <summary>
    /// Up to 13 characters stay whole, since the short form is itself 8 + 1 + 4 = 13 characters
    /// long. The link around it still carries the full id.
    /// </summary>
    private static string Short(string installation) => installation.Length <= 13 ? installation : installation[..8] + "…" + installation[^4..];

    /// <summary>
    /// A form sends its empty fields too, so blank text has to become null, or it would count as a
    /// filter in the links and in the empty-list message.
    /// </summary>
    private static string? Clean(string? text) => string.IsNullOrWhiteSpace(text) ? null : text.Trim();
}
