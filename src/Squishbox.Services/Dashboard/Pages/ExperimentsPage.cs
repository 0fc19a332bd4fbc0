/*
 * Draws one results card for each experiment in the current configuration document. ShowAsync
 * reads the chosen conversion from the query string, takes the experiments from the stored JSON,
 * and loads the counts for one experiment after another. Card then turns those counts into rates,
 * intervals and a comparison with the first variant, without touching the store. Inside a card,
 * variants, counts and shares are parallel lists in the document's order, so an index means the
 * same variant in all of them.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using OrvaneSdk.Pivotra.Resolvers.Experiments;
using Squishbox.Services.Dashboard.Markup;
using Squishbox.Services.Dashboard.Queries;
using Squishbox.Services.Dashboard.Statistics;
using Squishbox.Services.Storage;

namespace Squishbox.Services.Dashboard.Pages;

/// <summary>
/// Experiment results: per variant the assignments and the share that converted, with a 95 %
/// interval, the difference against the first variant, and a check that the assignments follow
/// the configured weights. The page says in words what the numbers allow.
/// </summary>
public sealed class ExperimentsPage(ServiceStore store, ExperimentResultsQuery results, EventsQuery events)
{
    public async Task<IResult> ShowAsync(HttpContext http, string? conversion, string? days)
    {
        ArgumentNullException.ThrowIfNull(http);
        var chosen = Conversion.Parse(conversion, days);
        var names = await events.NamesAsync(http.RequestAborted);
        var current = await store.CurrentDocumentAsync(http.RequestAborted);
        // An empty result covers both a document without experiments and one that could not be
        // read; either way the form is still shown, with a hint below it.
        var experiments = Experiments(current);
        var form = Html.Of($"""
            <form class="filters" method="get" action="{DashboardRoutes.EXPERIMENTS}" aria-label="Conversion">
              <label>Converted when the installation sent <input class="mono" name="conversion" list="conversion-names" value="{chosen.EventName}"></label>
              <datalist id="conversion-names"><option value="{GameEvents.ANY_MEDAL}"></option>{Html.Join(names.Select(n => Html.Of($"<option value=\"{n}\"></option>")))}</datalist>
              <label>within days of joining <input type="number" min="1" max="{Conversion.MAX_DAYS}" name="days" value="{chosen.Days}"></label>
              <button type="submit">Show</button>
              <span class="muted">"*" matches any text: {GameEvents.ANY_MEDAL} is any toy's medal.</span>
            </form>
            """);
        if (experiments.Count == 0)
        {
            return Layout.Page(http, Section.Experiments, "Experiments", Html.Of($"""
                {form}
                {Widgets.Empty("The current configuration has no experiments. Add one (with its variants) in the raw JSON of the remote values page; results show here as installations join.")}
                """));
        }
        var cards = new List<Html>();
        foreach (var experiment in experiments)
            cards.Add(Card(experiment, await results.LoadAsync(experiment.Id, chosen, http.RequestAborted), chosen));
        return Layout.Page(http, Section.Experiments, "Experiments", Html.Of($"{form}{Html.Join(cards)}"));
    }

    /// <summary>
    /// The counts are keyed by variant id and may lack variants. The early returns matter for the
    /// order of the code: no variants means no baseline to index, and no assignments means no total
    /// to divide by.
    /// </summary>
    public static Html Card(Experiment experiment, IReadOnlyDictionary<int, VariantCounts> counts, Conversion conversion)
    {
        ArgumentNullException.ThrowIfNull(experiment);
        ArgumentNullException.ThrowIfNull(counts);
        ArgumentNullException.ThrowIfNull(conversion);
        var variants = experiment.Variants;
        // Serves as the label and also as a CSS class on the tag, so renaming a status value
        // changes its styling too.
        var status = experiment.Status.ToString();
        var header = Html.Of($"""
            <h2>{experiment.Name} <span class="muted">#{experiment.Id}</span> <span class="tag {status}">{status}</span></h2>
            <p class="muted">{experiment.Percentage.ToString("0.##", CultureInfo.InvariantCulture)} % of eligible installations join{(experiment.IsNewUsersOnly ? ", new installations only" : "")}. Conversion: <span class="mono">{conversion.EventName}</span> within {conversion.Days} day(s) of joining.</p>
            """);
        if (variants.Count == 0)
            return Html.Of($"<section class=\"card\">{header}{Widgets.Empty("This experiment has no variants.")}</section>");

        // A weight of 0 is passed on as null, the same as a weight that is not set, so FromWeights
        // sees no difference between the two.
        var shares = VariantShares.FromWeights(variants.Select(v => v.Percentage is { } p && p != 0 ? (double?)p : null).ToList());
        // A variant without counts gets zeros instead of being dropped, which keeps this list in
        // step with variants and shares.
        var observed = variants.Select(v => counts.GetValueOrDefault(v.Id) ?? new VariantCounts(v.Id, 0, 0)).ToList();
        var assigned = observed.Sum(o => o.Assigned);
        // Stops here because each row divides by this total.
        if (assigned == 0)
        {
            return Html.Of($"""
                <section class="card">{header}{Widgets.Empty("No installation has joined yet. Installations join at their next launch once the experiment is running and the document current.")}</section>
                """);
        }
        // The baseline is whichever variant the document lists first, so reordering the variants
        // there changes what the others are measured against.
        var baseline = new Proportion(observed[0].Converted, observed[0].Assigned);
        var rows = Html.Join(variants.Select((variant, i) =>
        {
            var share = new Proportion(observed[i].Converted, observed[i].Assigned);
            var interval = share.Interval;
            // The baseline is not compared with itself; its one cell spans the two columns,
            // difference and verdict, that CompareCells fills for the other rows.
            var comparison = i == 0 ? Html.Of($"<td colspan=\"2\" class=\"muted\" data-label=\"Against {variants[0].Name}\">baseline</td>") : CompareCells(Comparison.Of(baseline, share), variants[0].Name);
            // The share of assignments stands beside the configured weight so the two can be
            // compared by eye: 60 of 100 installations shows as 60 % next to the variant's weight.
            return Html.Of($"""
                <tr>
                  <td data-label="Variant"><strong>{variant.Name}</strong> <span class="muted">#{variant.Id}</span></td>
                  <td class="num" data-label="Weight">{Widgets.Percent(shares[i])}</td>
                  <td class="num" data-label="Assigned">{observed[i].Assigned:N0} <span class="muted">({Widgets.Percent((double)observed[i].Assigned / assigned)})</span></td>
                  <td class="num" data-label="Converted">{observed[i].Converted:N0}</td>
                  <td class="num" data-label="Rate, 95 % interval">{Widgets.Percent(share.Estimate)}<br><span class="kind">{Widgets.Percent(interval.Low)} – {Widgets.Percent(interval.High)}</span></td>
                  {comparison}
                </tr>
                """);
        }));
        // Tests all variants together, on assignments only; conversions play no part. A mismatch
        // puts a warning above the table, but the rows and their verdicts are still drawn.
        var ratio = SampleRatioCheck.Of(observed.Select(o => o.Assigned).ToList(), shares);
        var ratioNotice = ratio.HasMismatch
            ? Widgets.Notice("error", $"Sample ratio mismatch ({P(ratio.PValue)}): the assignments do not follow the configured weights, so the assignment or its reporting is broken. Do not trust these results until the cause is found.")
            : Widgets.Notice("ok", $"Assignments follow the configured weights (sample-ratio check {P(ratio.PValue)}).");
        return Html.Of($"""
            <section class="card">
              {header}
              {ratioNotice}
              <div class="scroll"><table class="stack">
                <thead><tr><th>Variant</th><th class="num">Weight</th><th class="num">Assigned</th><th class="num">Converted</th><th class="num">Rate, 95 % interval</th><th class="num">Against {variants[0].Name}</th><th>Verdict</th></tr></thead>
                <tbody>{rows}</tbody>
              </table></div>
            </section>
            """);
    }

    private static Html CompareCells(Comparison comparison, string baseline)
    {
        // A sample that is too small gets the required minimums instead of a p-value, so nobody
        // reads meaning into one. The last arm takes whatever is left, so a new Verdict value
        // would show as "significantly worse" until it gets its own arm.
        var verdict = comparison.Verdict switch
        {
            Verdict.SampleTooSmall => Html.Of($"<span class=\"tag\">sample too small</span><br><span class=\"kind\">at least {Comparison.MINIMUM_TRIALS} installations and {Comparison.MINIMUM_EXPECTED} expected conversions per variant are needed</span>"),
            Verdict.NotSignificant => Html.Of($"<span class=\"tag\">not significant yet</span><br><span class=\"kind\">{P(comparison.PValue)}: the difference may be chance</span>"),
            Verdict.Better => Html.Of($"<span class=\"tag better\">significantly better</span><br><span class=\"kind\">{P(comparison.PValue)}</span>"),
            _ => Html.Of($"<span class=\"tag worse\">significantly worse</span><br><span class=\"kind\">{P(comparison.PValue)}</span>"),
        };
        return Html.Of($"""
            <td class="num" data-label="Against {baseline}">{Points(comparison.Difference)}<br><span class="kind">{Points(comparison.Interval.Low)} to {Points(comparison.Interval.High)}</span></td>
            <td data-label="Verdict">{verdict}</td>
            """);
    }

    /// <summary>
    /// Turns a difference of two shares into percentage points: 0.034 gives "+3.4 pt" and -0.02
    /// gives "−2.0 pt". The sign is chosen before rounding and the number is formatted without one,
    /// so zero reads "+0.0 pt".
    /// </summary>
    private static string Points(double difference) =>
        (difference >= 0 ? "+" : "−") + Math.Abs(difference * 100).ToString("0.0", CultureInfo.InvariantCulture) + " pt";

    /// <summary>
    /// Four decimals would round a tiny value to 0, which no p-value should claim, so 0.00004 reads
    /// "p &lt; 0.0001". Larger ones drop trailing zeros: 0.05 stays "p = 0.05".
    /// </summary>
    private static string P(double p) => p < 0.0001 ? "p < 0.0001" : "p = " + p.ToString("0.####", CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives an empty list when there is no document, when it has no "experiments" array, or when
    /// parsing fails.
    /// </summary>
    private static List<Experiment> Experiments(StoredDocument? current)
    {
        if (current is null)
            return [];
        try
        {
            // ToList has to run inside the try: Select is lazy, and an entry the Experiment
            // constructor refuses would otherwise throw later, outside the catch. One refused
            // entry empties the whole list.
            return (JsonNode.Parse(current.Json)?["experiments"] as JsonArray ?? []).Select(e => new Experiment(e)).ToList();
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException)
        {
            return [];
        }
    }
}
