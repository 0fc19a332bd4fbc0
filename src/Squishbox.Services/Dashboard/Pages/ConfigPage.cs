/*
 * Shows, edits and rolls back the versioned configuration document that game clients fetch. The
 * form and the raw JSON editor both load the version list, compare the posted base version with
 * the newest one, and then share one save path that validates, stores, drops the cached current
 * document and redirects. A rollback takes the same path with an old version's content, so history
 * only grows. The code relies on the store listing versions newest first: the first entry is taken
 * as the current one. Refused input comes back on the page it was sent from, with an error status.
 */
using System.Security.Claims;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using OrvaneSdk.Pivotra;
using Squishbox.Services.Dashboard.Config;
using Squishbox.Services.Dashboard.Markup;
using Squishbox.Services.Dashboard.Queries;
using Squishbox.Services.Experiments;
using Squishbox.Services.Storage;

namespace Squishbox.Services.Dashboard.Pages;

/// <summary>
/// Remote values and experiments: the current document as a form and as raw JSON, where the
/// current version has reached, every version with its author, diff and rollback. A document is
/// saved only if every client could activate it, and only over the version the operator edited.
/// </summary>
public sealed class ConfigPage(ServiceStore store, CurrentDocument current, ReachQuery reach, TimeProvider clock)
{
    public async Task<IResult> ShowAsync(HttpContext http, int? saved, int? rollback)
    {
        ArgumentNullException.ThrowIfNull(http);
        var versions = await store.DocumentsAsync(http.RequestAborted);
        // Both numbers come from the query string that SaveValidAsync puts on its redirect;
        // without a saved number there is no notice, even if a rollback number is given.
        var notice = saved is { } version
            ? Widgets.Notice("ok", rollback is { } from
                ? $"Rolled back: version {version} is a copy of version {from} and is now current. Clients pick it up at their next launch, at most an hour after their last fetch."
                : $"Saved version {version}; it is now current. Clients pick it up at their next launch, at most an hour after their last fetch.")
            : Html.Empty;
        return await FormPageAsync(http, versions, notice, null, StatusCodes.Status200OK);
    }

    public async Task<IResult> SaveAsync(HttpContext http)
    {
        ArgumentNullException.ThrowIfNull(http);
        var form = await http.Request.ReadFormAsync(http.RequestAborted);
        var versions = await store.DocumentsAsync(http.RequestAborted);
        var baseVersion = BaseVersion(form);
        // The check comes before the form is applied, because ConfigFormReader works on the newest
        // document: edits made against version 4 must not be laid over version 5.
        var conflict = Conflict(versions, baseVersion);
        if (conflict is not null)
            return await FormPageAsync(http, versions, Widgets.Notice("error", conflict), form, StatusCodes.Status409Conflict);
        // An InvalidDataException from applying the form or from validating ends here as a 400,
        // with the posted form handed back so that the operator's edits are not lost.
        try
        {
            var edited = ConfigFormReader.Apply(Document(versions.FirstOrDefault()), form);
            return await SaveValidAsync(http, edited, null);
        }
        catch (InvalidDataException ex)
        {
            return await FormPageAsync(http, versions, Refused(ex.Message), form, StatusCodes.Status400BadRequest);
        }
    }

    public async Task<IResult> ShowRawAsync(HttpContext http)
    {
        ArgumentNullException.ThrowIfNull(http);
        var versions = await store.DocumentsAsync(http.RequestAborted);
        var latest = versions.FirstOrDefault();
        // Base version 0 stands for "nothing saved yet", the same number Conflict uses for an
        // empty list, so the first save passes its check.
        return RawPage(http, latest?.Version ?? 0, DocumentJson.Pretty(Document(latest)), Html.Empty, StatusCodes.Status200OK);
    }

    public async Task<IResult> SaveRawAsync(HttpContext http)
    {
        ArgumentNullException.ThrowIfNull(http);
        var form = await http.Request.ReadFormAsync(http.RequestAborted);
        var text = form["json"].ToString();
        var versions = await store.DocumentsAsync(http.RequestAborted);
        var baseVersion = BaseVersion(form);
        var conflict = Conflict(versions, baseVersion);
        // The page keeps the posted text and the posted base version, so sending it again meets
        // the same conflict until the operator reloads.
        if (conflict is not null)
            return RawPage(http, baseVersion, text, Widgets.Notice("error", conflict), StatusCodes.Status409Conflict);
        try
        {
            return await SaveValidAsync(http, DocumentJson.Parse(text), null);
        }
        catch (InvalidDataException ex)
        {
            // The text is returned as typed, even when it does not parse, so that a small slip in
            // a long document can be corrected in place.
            return RawPage(http, baseVersion, text, Refused(ex.Message), StatusCodes.Status400BadRequest);
        }
    }

    public async Task<IResult> ShowVersionAsync(HttpContext http, int version)
    {
        ArgumentNullException.ThrowIfNull(http);
        var versions = await store.DocumentsAsync(http.RequestAborted);
        var shown = versions.FirstOrDefault(v => v.Version == version);
        if (shown is null)
            return Layout.Page(http, Section.Config, "No such version", Widgets.Empty($"There is no version {version}. The list of versions is on the remote values page."));
        // With the list newest first, the first lower number is the direct predecessor: of
        // versions 5, 4 and 3, showing 4 finds 3. The oldest version finds none and is compared
        // with empty text, so all its lines count as added.
        var previous = versions.FirstOrDefault(v => v.Version < version);
        var pretty = DocumentJson.Pretty(Document(shown));
        // SaveValidAsync stores compact JSON on a single line, so both sides are laid out with
        // Pretty first; a line diff of the stored text would report the whole document as changed.
        var diff = LineDiff.Compare(previous is null ? "" : DocumentJson.Pretty(Document(previous)), pretty);
        var lines = DiffLines(diff);
        var changed = diff.Count(l => l.Kind != DiffKind.Same);
        // Index 0 is certain to exist here, since a matching version was found in the list. Only
        // versions other than the current one get the rollback button.
        var isCurrent = versions[0].Version == version;
        var action = isCurrent
            ? Html.Of($"<p><span class=\"tag running\">current</span></p>")
            : Html.Of($"<form method=\"post\" action=\"{DashboardRoutes.CONFIG_VERSIONS}/{version}/rollback\">{Layout.Token(http)}<button class=\"danger\" type=\"submit\">Roll back to version {version}</button></form>");
        var against = previous is null ? "the empty document" : $"version {previous.Version}";
        return Layout.Page(http, Section.Config, $"Version {version}", Html.Of($"""
            <p>Saved by <strong>{shown.Author}</strong> at {Widgets.Time(shown.CreatedMs)}. <a href="{DashboardRoutes.CONFIG}">All versions</a></p>
            {action}
            <section class="card"><h2>Changes against {against}</h2><p class="muted">{changed} line(s) differ; unchanged stretches are folded.</p><pre class="diff">{lines}</pre></section>
            """));
    }

    public async Task<IResult> RollbackAsync(HttpContext http, int version)
    {
        ArgumentNullException.ThrowIfNull(http);
        var versions = await store.DocumentsAsync(http.RequestAborted);
        var target = versions.FirstOrDefault(v => v.Version == version);
        if (target is null)
            return Results.Text($"There is no version {version}.", statusCode: StatusCodes.Status404NotFound);
        try
        {
            // The old content is validated again and saved as a new version; the old row is not
            // touched. The version number is passed on only to mark the author text and the
            // notice.
            return await SaveValidAsync(http, Document(target), version);
        }
        catch (InvalidDataException ex)
        {
            return await FormPageAsync(http, versions, Refused($"Version {version} cannot be made current again: {ex.Message}"), null, StatusCodes.Status400BadRequest);
        }
    }

    // Changed lines with three lines of context around each; longer unchanged stretches fold into one line.
    private static Html DiffLines(IReadOnlyList<DiffLine> diff)
    {
        const int context = 3;
        var near = new bool[diff.Count];
        for (var i = 0; i < diff.Count; i++)
        {
            if (diff[i].Kind == DiffKind.Same)
                continue;
            // Both ends are clamped to the list, since a change in the first or last three lines
            // would otherwise index outside the array.
            for (var j = Math.Max(0, i - context); j <= Math.Min(diff.Count - 1, i + context); j++)
                near[j] = true;
        }
        var pieces = new List<Html>();
        var folded = 0;
        // Runs one step past the last line so that a folded stretch at the very end is still
        // written out. The bounds test in front of near[i] keeps that extra step from reading
        // beyond the array.
        for (var i = 0; i <= diff.Count; i++)
        {
            if (i < diff.Count && !near[i])
            {
                folded++;
                continue;
            }
            if (folded > 0)
                pieces.Add(Html.Of($"<span class=\"folded\">  … {folded} unchanged line(s)</span>"));
            folded = 0;
            if (i == diff.Count)
                break;
            var line = diff[i];
            pieces.Add(line.Kind switch
            {
                DiffKind.Added => Html.Of($"<span class=\"added\">+ {line.Text}</span>"),
                DiffKind.Removed => Html.Of($"<span class=\"removed\">- {line.Text}</span>"),
                _ => Html.Of($"<span>  {line.Text}</span>"),
            });
        }
        return Html.Join(pieces);
    }

    /// <summary>
    /// The shared end of form save, raw save and rollback. It does not look at the base version, so
    /// a caller that needs the conflict check must make it first. An InvalidDataException is left
    /// to the caller, which knows which page to show again.
    /// </summary>
    private async Task<IResult> SaveValidAsync(HttpContext http, JsonObject document, int? rollbackFrom)
    {
        // Validation must stay ahead of the save: when it throws, nothing has been stored and the
        // current version stays in force.
        ConfigDocument.Validate(document);
        var author = http.User.FindFirstValue(ClaimTypes.Name) ?? "dashboard";
        // The rollback is recorded in the author text itself, as in "dashboard (rollback to
        // version 3)", and so shows up in the version list and on the version's page.
        if (rollbackFrom is { } from)
            author += $" (rollback to version {from})";
        var saved = await store.SaveDocumentAsync(document.ToJsonString(), author, clock.GetUtcNow().ToUnixTimeMilliseconds(), http.RequestAborted);
        // Comes after the save: invalidating first would let a request in between load the old
        // document again and keep it.
        current.Invalidate();
        var query = rollbackFrom is null ? $"?saved={saved}" : $"?saved={saved}&rollback={rollbackFrom}";
        // Redirecting after the post means that reloading the page does not save a second time.
        // Rolling back to 3 and getting version 8 leads to ?saved=8&rollback=3, which ShowAsync
        // turns into its notice.
        return Results.Redirect(DashboardRoutes.CONFIG + query);
    }

    /// <summary>
    /// Shared by the plain view and by refused saves. A null posted collection means there are no
    /// rejected edits to hand to ConfigForm; the status is 200, 400 or 409 to match.
    /// </summary>
    private async Task<IResult> FormPageAsync(HttpContext http, List<StoredDocument> versions, Html notice, IFormCollection? posted, int status)
    {
        var latest = versions.FirstOrDefault();
        var document = Document(latest);
        var form = new ConfigForm(document, posted).Render(Layout.Token(http), latest?.Version ?? 0);
        // The reach query needs the time of the latest save, so it runs only when a version
        // exists.
        var reachPanel = latest is null
            ? Widgets.Empty("No document has been saved yet: clients fail their fetch and run on the game's defaults. Save the form below to make version 1 current.")
            : ReachPanel(latest, await reach.LoadAsync(latest.CreatedMs, clock.GetUtcNow().ToUnixTimeMilliseconds(), http.RequestAborted));
        // Set on the response directly, because Layout.Page is given no status.
        http.Response.StatusCode = status;
        return Layout.Page(http, Section.Config, "Remote values and experiments", Html.Of($"""
            {notice}
            <section class="card">{reachPanel}</section>
            {form}
            <section class="card"><h2>Versions</h2>{VersionList(versions)}<p><a href="{DashboardRoutes.CONFIG_RAW}">Raw JSON of the current version</a></p></section>
            """));
    }

    private IResult RawPage(HttpContext http, int baseVersion, string text, Html notice, int status)
    {
        http.Response.StatusCode = status;
        // The hidden field carries the base version through to the next post, where Conflict
        // compares it. The text hole is encoded, so JSON that contains a closing textarea tag
        // cannot end the field early.
        return Layout.Page(http, Section.Config, "Raw configuration JSON", Html.Of($"""
            {notice}
            <form method="post" action="{DashboardRoutes.CONFIG_RAW}" class="card">
              {Layout.Token(http)}
              <input type="hidden" name="{ConfigFields.BASE_VERSION}" value="{baseVersion}">
              <label>The whole document, as clients receive it <textarea name="json" spellcheck="false" rows="24">{text}</textarea></label>
              <p class="row"><button type="submit">Save as version {baseVersion + 1}</button> <a href="{DashboardRoutes.CONFIG}">Back to the form</a></p>
            </form>
            """));
    }

    private static Html ReachPanel(StoredDocument latest, Reach reach)
    {
        // A meter with a maximum of 0 would say nothing, so it is left out. The value is capped
        // because the fetched count can exceed the last day's activity: 120 fetched against 100
        // active draws a full bar of 100, while the figure still says 120.
        var meter = reach.ActiveLastDay == 0
            ? Html.Empty
            : Html.Of($"<meter min=\"0\" max=\"{reach.ActiveLastDay}\" value=\"{Math.Min(reach.Fetched, reach.ActiveLastDay)}\" aria-label=\"Installations that fetched version {latest.Version}\"></meter>");
        return Html.Of($"""
            <h2>Where version {latest.Version} has reached</h2>
            <p>Current since {Widgets.Time(latest.CreatedMs)}, saved by <strong>{latest.Author}</strong>.</p>
            <div class="figures">{Widgets.Figure($"installations have fetched version {latest.Version}", reach.Fetched)}{Widgets.Figure("more launched since, may still use their cached copy", reach.MaybeCached)}{Widgets.Figure("installations active in the last day", reach.ActiveLastDay)}</div>
            {meter}
            <p class="muted">Clients fetch only at launch and keep a copy for up to an hour, and a fetch names no installation: an installation counts as reached when it first started after the save, or launched at least an hour after it.</p>
            """);
    }

    private static Html VersionList(List<StoredDocument> versions)
    {
        if (versions.Count == 0)
            return Widgets.Empty("No versions yet.");
        // Row 0 is the current version, so its link offers only the diff; there is nothing to roll
        // back to.
        var rows = Html.Join(versions.Select((v, i) => Html.Of($"""
            <tr><td class="num">{v.Version}</td><td>{v.Author}</td><td>{Widgets.Time(v.CreatedMs)}</td>
            <td><a href="{DashboardRoutes.CONFIG_VERSIONS}/{v.Version}">{(i == 0 ? "Diff" : "Diff and rollback")}</a> {(i == 0 ? Html.Of($"<span class=\"tag running\">current</span>") : Html.Empty)}</td></tr>
            """)));
        return Html.Of($"<div class=\"scroll\"><table><thead><tr><th class=\"num\">Version</th><th>Author</th><th>Saved</th><th></th></tr></thead><tbody>{rows}</tbody></table></div>");
    }

    private static Html Refused(string reason) =>
        Html.Of($"<div class=\"notice error\" role=\"alert\"><strong>Not saved: a client would refuse this document.</strong><br>{reason}</div>");

    /// <summary>
    /// Returns null when the save may go on, otherwise the message for the operator. Equality is
    /// required, not just "not older": opened at 4 with 5 now current is a conflict, and so is a
    /// base version that could not be read.
    /// </summary>
    private static string? Conflict(List<StoredDocument> versions, int baseVersion)
    {
        var latest = versions.FirstOrDefault();
        var currentVersion = latest?.Version ?? 0;
        return currentVersion == baseVersion
            ? null
            : $"Not saved: version {currentVersion} was saved by {latest?.Author} at {(latest is null ? "" : Widgets.Time(latest.CreatedMs))}, after you opened version {baseVersion}. Your edits are below; reload the page to start from version {currentVersion}.";
    }

    /// <summary>
    /// A missing or malformed field gives -1, which differs from the 0 used for "no version yet",
    /// so such a post is refused as a conflict even on an empty store.
    /// </summary>
    private static int BaseVersion(IFormCollection form) =>
        int.TryParse(form[ConfigFields.BASE_VERSION].ToString(), System.Globalization.CultureInfo.InvariantCulture, out var version) ? version : -1;

    /// <summary>
    /// Returns an empty document when nothing is stored, when the JSON cannot be parsed, and when
    /// its root is not an object, so the pages still open. Callers cannot tell these cases apart
    /// from the result.
    /// </summary>
    private static JsonObject Document(StoredDocument? stored)
    {
        if (stored is null)
            return DocumentJson.Empty();
        try
        {
            return JsonNode.Parse(stored.Json) as JsonObject ?? DocumentJson.Empty();
        }
        catch (JsonException)
        {
            return DocumentJson.Empty();
        }
    }
}
