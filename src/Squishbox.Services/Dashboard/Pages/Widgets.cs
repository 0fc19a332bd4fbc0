/*
 * Formats counts, ratios and messages into markup or text for the dashboard's pages. The helpers
 * hold no state and can be called in any order; Funnel builds on Share for the figure beside each
 * bar.
 */
using System.Globalization;
using Squishbox.Services.Dashboard.Markup;
using Squishbox.Services.Dashboard.Queries;

namespace Squishbox.Services.Dashboard.Pages;

/// <summary>Small pieces several pages share: figures, funnels, shares, times, empty states.</summary>
public static class Widgets
{
    public static Html Figure(string name, long value) =>
        Html.Of($"<div class=\"figure\"><div class=\"value\">{value:N0}</div><div class=\"name\">{name}</div></div>");

    /// <summary>Steps as bars, each a share of the first step.</summary>
    public static Html Funnel(string title, IReadOnlyList<NamedCount> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        // An empty list gives 0 here and then takes the empty branch below, as All is true for a
        // list without elements.
        var first = steps.Count > 0 ? steps[0].Count : 0;
        if (steps.All(s => s.Count == 0))
            return Html.Of($"<h2>{title}</h2><p class=\"empty\">No {title.ToLowerInvariant()} events in this range yet.</p>");
        var items = steps.Select(s =>
        {
            // A later step can outnumber the first, for instance when the range begins between the
            // two. The bar is capped at full length, while the label keeps the real count and a
            // share above 100 %. The maximum of at least 1 keeps the meter's scale valid when the
            // first step is 0.
            var value = Math.Min(s.Count, first);
            return Html.Of($"""
                <li><div class="label"><span class="mono">{s.Name}</span><span>{s.Count:N0} {Share(s.Count, first)}</span></div>
                <meter min="0" max="{Math.Max(first, 1)}" value="{value}" aria-label="{s.Name}"></meter></li>
                """);
        });
        return Html.Of($"<h2>{title}</h2><ol class=\"funnel\">{Html.Join(items)}</ol>");
    }

    /// <summary>
    /// Takes two counts, unlike Percent, which takes a fraction: 1 of 3 gives 33.3 % and 1 of 2
    /// gives 50 %.
    /// </summary>
    public static Html Share(long part, long whole) =>
        whole == 0 ? Html.Empty : Html.Of($"<span class=\"muted\">({100.0 * part / whole:0.#} %)</span>");

    public static string Percent(double share) => (share * 100).ToString("0.0", CultureInfo.InvariantCulture) + " %";

    public static string Time(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC";

    public static Html Empty(string message) => Html.Of($"<p class=\"empty\">{message}</p>");

    public static Html Notice(string kind, string message) => Html.Of($"<p class=\"notice {kind}\" role=\"status\">{message}</p>");
}
