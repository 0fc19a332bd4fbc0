/*
 * Builds the HTML form for editing the configuration document. Render draws the frame and hands
 * the parameters, conditions and experiments arrays to a method each; Experiments passes its
 * variants on to Variant. Field names are built from ConfigFields prefixes and array positions,
 * such as "e0.v1.o2.value", and ConfigFormReader looks the same names up, so a change of name or
 * position here must be matched there. Every editable field takes its content through Field or
 * Checked, which choose between the posted form and the document.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Squishbox.Services.Dashboard.Markup;

namespace Squishbox.Services.Dashboard.Config;

/// <summary>
/// Draws the configuration document as a form. After a refused save the fields show what the
/// operator typed (<paramref name="posted"/>), not the stored values, so nothing typed is lost.
/// </summary>
public sealed class ConfigForm(JsonObject document, IFormCollection? posted)
{
    /// <summary>
    /// The option texts are also the posted values, and ConfigFormReader stores the posted status
    /// as it comes, so these must be spelled as the document spells them.
    /// </summary>
    private static readonly string[] STATUSES = ["running", "collecting", "skipped"];

    /// <summary>
    /// Needs a document that has remote_config with its parameters and conditions arrays, and an
    /// experiments array, even if they are empty, as DocumentJson.Empty returns; a missing one
    /// throws here. The base version travels in a hidden field, so the post tells which version the
    /// form was drawn from.
    /// </summary>
    public Html Render(Html token, int baseVersion)
    {
        ArgumentNullException.ThrowIfNull(token);
        var remote = document["remote_config"]!.AsObject();
        var conditions = remote["conditions"]!.AsArray();
        return Html.Of($"""
            <form method="post" action="{DashboardRoutes.CONFIG}" class="config">
              {token}
              <input type="hidden" name="{ConfigFields.BASE_VERSION}" value="{baseVersion}">
              <section class="card"><h2>Parameters</h2>
                <p class="muted">Values are JSON: text in double quotes ("bunny"), numbers, true or false, arrays. An empty condition field binds no value to that condition.</p>
                {Parameters(remote["parameters"]!.AsArray(), conditions)}
              </section>
              <section class="card"><h2>Conditions</h2>{Conditions(conditions)}</section>
              <section class="card"><h2>Experiments</h2>{Experiments(document["experiments"]!.AsArray())}</section>
              <p class="row"><button type="submit">Save as version {baseVersion + 1}</button>
                <span class="muted">Checked as every client checks it before it is saved. Segments, performed-event checks and new experiments are edited in the <a href="{DashboardRoutes.CONFIG_RAW}">raw JSON</a>.</span></p>
            </form>
            """);
    }

    private Html Parameters(JsonArray parameters, JsonArray conditions)
    {
        // Headings and the cells of each row walk the same condition objects in the same order,
        // which keeps the columns lined up.
        var conditionHeads = Html.Join(conditions.OfType<JsonObject>().Select(c => Html.Of($"<th>If “{Str(c["name"])}”</th>")));
        var rows = Html.Join(parameters.Select((node, i) =>
        {
            // An entry that is not an object draws nothing but still uses up its index, so the
            // prefixes of later rows go on matching their array positions.
            if (node is not JsonObject parameter)
                return Html.Empty;
            var prefix = ConfigFields.Parameter(i);
            var key = Str(parameter["key"]);
            var bound = parameter["conditions"] as JsonArray ?? [];
            var perCondition = Html.Join(conditions.OfType<JsonObject>().Select(c =>
            {
                // The cell belongs to the condition's id, not its position: parameter 2 under the
                // condition with id 5 is named "p2.c5". A condition without an id counts as 0, the
                // same fallback ConfigFormReader uses.
                var id = c["id"]?.GetValue<int>() ?? 0;
                // The kind is checked before GetValue because reading a text or null condition_id
                // as an int would throw. No match leaves the field empty, and the reader takes an
                // empty field as "not bound".
                var value = bound.OfType<JsonObject>().FirstOrDefault(b => b["condition_id"]?.GetValueKind() == JsonValueKind.Number && b["condition_id"]!.GetValue<int>() == id);
                var field = prefix + ConfigFields.ConditionValue(id);
                return Html.Of($"<td><input class=\"mono\" name=\"{field}\" value=\"{Field(field, value is null ? "" : JsonText(value, "value"))}\" aria-label=\"{key} if {Str(c["name"])}\"></td>");
            }));
            return Html.Of($"""
                <tr>
                  <td><input class="mono" name="{prefix}key" value="{Field(prefix + "key", key)}" aria-label="Key of parameter {i + 1}" required></td>
                  <td><input class="mono" name="{prefix}value" value="{Field(prefix + "value", JsonText(parameter, "value"))}" aria-label="Default value of {key}"></td>
                  {perCondition}
                  <td><input name="{prefix}description" value="{Field(prefix + "description", Str(parameter["description"]))}" aria-label="Description of {key}"></td>
                  <td><label class="row"><input type="checkbox" name="{prefix}remove" {Checked(prefix + "remove", false)}> remove</label></td>
                </tr>
                """);
        }));
        // The hint does not replace the table, which is still needed for the row that adds the
        // first parameter.
        var empty = parameters.Count == 0
            ? Html.Of($"<p class=\"empty\">No parameters yet: every client uses the game's own defaults. Add the first one below, for example the key onboardingSquishAlias with the value \"bunny\".</p>")
            : Html.Empty;
        // The new row has a fixed prefix instead of an index, so it cannot be mistaken for a
        // stored parameter. Its condition cells are blank: per-condition values can be typed once
        // the parameter has been saved and is drawn as an ordinary row.
        var n = ConfigFields.NEW_PARAMETER;
        return Html.Of($"""
            {empty}
            <div class="scroll"><table>
              <thead><tr><th>Key</th><th>Default</th>{conditionHeads}<th>Description</th><th></th></tr></thead>
              <tbody>{rows}
                <tr class="new">
                  <td><input class="mono" name="{n}key" value="{Field(n + "key", "")}" placeholder="new key" aria-label="Key of a new parameter"></td>
                  <td><input class="mono" name="{n}value" value="{Field(n + "value", "")}" placeholder="value" aria-label="Default value of the new parameter"></td>
                  {Html.Join(conditions.Select(_ => Html.Of($"<td></td>")))}
                  <td><input name="{n}description" value="{Field(n + "description", "")}" placeholder="what it does" aria-label="Description of the new parameter"></td>
                  <td></td>
                </tr>
              </tbody>
            </table></div>
            """);
    }

    /// <summary>
    /// Only names and priorities are editable here. The id is shown as plain text because
    /// parameters refer to it through condition_id, and the checks are only counted by Summary.
    /// </summary>
    private Html Conditions(JsonArray conditions)
    {
        if (conditions.Count == 0)
            return Html.Of($"<p class=\"empty\">No conditions. Add one in the raw JSON (its segments and performed events) to give parameters values for some players only.</p>");
        var rows = Html.Join(conditions.Select((node, i) =>
        {
            if (node is not JsonObject condition)
                return Html.Empty;
            // The trailing dot sets this prefix apart from a parameter's condition cell: "c5." is
            // the row at position 5, while the "c5" in "p2.c5" is the condition with id 5.
            var prefix = ConfigFields.Condition(i);
            return Html.Of($"""
                <tr>
                  <td class="num">{Str(condition["id"])}</td>
                  <td><input name="{prefix}name" value="{Field(prefix + "name", Str(condition["name"]))}" aria-label="Name of condition {Str(condition["id"])}" required></td>
                  <td><input type="number" name="{prefix}priority" value="{Field(prefix + "priority", Str(condition["priority"]))}" aria-label="Priority of condition {Str(condition["id"])}" required></td>
                  <td><code>{Summary(condition)}</code></td>
                </tr>
                """);
        }));
        return Html.Of($"""
            <p class="muted">The lowest priority number is tried first.</p>
            <div class="scroll"><table><thead><tr><th class="num">Id</th><th>Name</th><th>Priority</th><th>Checks</th></tr></thead><tbody>{rows}</tbody></table></div>
            """);
    }

    private Html Experiments(JsonArray experiments)
    {
        if (experiments.Count == 0)
            return Html.Of($"<p class=\"empty\">No experiments. Add one in the raw JSON; its variants, weights and status can then be changed here.</p>");
        return Html.Join(experiments.Select((node, i) =>
        {
            if (node is not JsonObject experiment)
                return Html.Empty;
            var prefix = ConfigFields.Experiment(i);
            // Resolved before the options are built, so that after a refused save the status the
            // operator picked is the one selected.
            var status = Field(prefix + "status", Str(experiment["status"]));
            var options = Html.Join(STATUSES.Select(s => s == status
                ? Html.Of($"<option selected>{s}</option>")
                : Html.Of($"<option>{s}</option>")));
            // A missing or malformed variants member is drawn as an empty table; the reader in
            // turn leaves such a member alone.
            var variants = experiment["variants"] as JsonArray ?? [];
            return Html.Of($"""
                <fieldset>
                  <legend>Experiment {Str(experiment["id"])}</legend>
                  <div class="row">
                    <label>Name <input name="{prefix}name" value="{Field(prefix + "name", Str(experiment["name"]))}" required></label>
                    <label>Status <select name="{prefix}status">{options}</select></label>
                    <label>Share joining, % <input type="number" step="any" min="0" max="100" name="{prefix}percentage" value="{Field(prefix + "percentage", Str(experiment["percentage"]))}" required></label>
                    <label class="row"><input type="checkbox" name="{prefix}new_users_only" {Checked(prefix + "new_users_only", experiment["new_users_only"]?.GetValueKind() == JsonValueKind.True)}> new users only</label>
                  </div>
                  <div class="scroll"><table>
                    <thead><tr><th class="num">Id</th><th>Variant</th><th>Weight, %</th><th>Overrides</th></tr></thead>
                    <tbody>{Html.Join(variants.Select((v, j) => Variant(v as JsonObject, prefix + ConfigFields.Variant(j))))}</tbody>
                  </table></div>
                  <p class="muted">An empty weight takes an equal part of what the weighted variants leave.</p>
                </fieldset>
                """);
        }));
    }

    /// <summary>
    /// Receives null when the array entry is not an object. The caller has counted that entry all
    /// the same, so the following variants keep their positions in the prefix.
    /// </summary>
    private Html Variant(JsonObject? variant, string prefix)
    {
        if (variant is null)
            return Html.Empty;
        var overrides = variant["parameters"] as JsonArray ?? [];
        var items = Html.Join(overrides.Select((node, k) =>
        {
            if (node is not JsonObject item)
                return Html.Empty;
            // Positions nest: the first override of the second variant in the first experiment is
            // "e0.v1.o0.". The key appears as text rather than as a field, so only the override's
            // value and its use_default flag can change.
            var field = prefix + ConfigFields.Override(k);
            var key = Str(item["key"]);
            return Html.Of($"""
                <div class="row"><span class="mono">{key}</span> = <input class="mono" name="{field}value" value="{Field(field + "value", JsonText(item, "value"))}" aria-label="{key} in variant {Str(variant["name"])}">
                <label class="row"><input type="checkbox" name="{field}use_default" {Checked(field + "use_default", item["use_default_value"]?.GetValueKind() == JsonValueKind.True)}> use default</label></div>
                """);
        }));
        // A null or missing weight becomes an empty field through Str, and the reader turns an
        // empty weight back into null, so a variant without a weight survives a save unchanged.
        return Html.Of($"""
            <tr>
              <td class="num">{Str(variant["id"])}</td>
              <td><input name="{prefix}name" value="{Field(prefix + "name", Str(variant["name"]))}" aria-label="Name of variant {Str(variant["id"])}" required></td>
              <td><input type="number" step="any" min="0" max="100" name="{prefix}percentage" value="{Field(prefix + "percentage", Str(variant["percentage"]))}" aria-label="Weight of variant {Str(variant["name"])}"></td>
              <td>{(overrides.Count == 0 ? Html.Of($"<span class=\"muted\">none</span>") : items)}</td>
            </tr>
            """);
    }

    /// <summary>
    /// Tests whether the field was posted, not whether it has text: a description the operator
    /// cleared stays cleared after a refused save instead of springing back to the stored one.
    /// Fields absent from the post show the stored value.
    /// </summary>
    private string Field(string name, string stored) => posted is not null && posted.ContainsKey(name) ? posted[name].ToString() : stored;

    /// <summary>
    /// Browsers leave unticked checkboxes out of a post, so once there is a posted form, absence
    /// means unticked and the stored flag must not be consulted. A stored true that the operator
    /// unticked therefore stays unticked.
    /// </summary>
    private Html Checked(string name, bool stored) =>
        (posted is not null ? posted.ContainsKey(name) : stored) ? Html.Of($"checked") : Html.Empty;

    /// <summary>
    /// Keeps "no value" apart from JSON null: a missing member gives an empty field, a null one
    /// gives the text null. ConfigFormReader.SetValue reads both back the same way.
    /// </summary>
    private static string JsonText(JsonObject owner, string member) =>
        owner.TryGetPropertyValue(member, out var value) ? DocumentJson.Value(value) : "";

    /// <summary>
    /// Gives text for plain fields, unlike JsonText: a string comes without its quotes, so it needs
    /// its own case before ToJsonString, which would add them. Numbers keep their JSON form,
    /// independent of culture, which number inputs expect. Null or missing gives an empty text.
    /// </summary>
    private static string Str(JsonNode? node) => node switch
    {
        null => "",
        JsonValue value when value.GetValueKind() == JsonValueKind.String => value.GetValue<string>(),
        JsonValue value when value.GetValueKind() == JsonValueKind.Number => value.ToJsonString(),
        _ => node.ToJsonString(),
    };

    /// <summary>
    /// A missing member, or one that is not an array, counts as 0, giving for example "2
    /// segment(s), 0 performed-event check(s)".
    /// </summary>
    private static string Summary(JsonObject condition)
    {
        var segments = (condition["segments"] as JsonArray)?.Count ?? 0;
        var performed = (condition["performed_events"] as JsonArray)?.Count ?? 0;
        return string.Create(CultureInfo.InvariantCulture, $"{segments} segment(s), {performed} performed-event check(s)");
    }
}
