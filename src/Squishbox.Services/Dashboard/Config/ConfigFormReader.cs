/*
 * Writes the posted fields of ConfigForm back into a configuration document. Apply clones the
 * document, then goes through parameters, the new-parameter row, conditions and experiments,
 * finding each field by the ConfigFields prefix of its array position. It must therefore be given
 * the document version the form was drawn from, or values land on the wrong entries. Entries whose
 * marker field (key, name or value) was not posted are left as they are. The first unreadable
 * value throws, and the half-edited clone is dropped.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Squishbox.Services.Dashboard.Config;

/// <summary>
/// Applies the posted form to a copy of the document it was drawn from. The form edits values in
/// place (parameters and their per-condition values, conditions' names and priorities,
/// experiments' names, statuses, shares, variants' weights and overrides) and can add or remove
/// parameters; anything it does not show, such as segments, is carried over untouched. Throws
/// <see cref="InvalidDataException"/> naming the field when a value cannot be read.
/// </summary>
public static class ConfigFormReader
{
    public static JsonObject Apply(JsonObject document, IFormCollection form)
    {
        ArgumentNullException.ThrowIfNull(form);
        var result = DocumentJson.Clone(document);
        var remote = result["remote_config"]!.AsObject();
        var conditions = remote["conditions"]!.AsArray();
        // Read from the document in the same way as the form does, with 0 for a missing id, so the
        // field names built from these ids match.
        var conditionIds = conditions.Select(c => c?["id"]?.GetValue<int>() ?? 0).ToList();

        // The highest id is taken before the loop removes anything: ids 1 and 4 make the next one
        // 5, and an empty list makes it 1.
        var parameters = remote["parameters"]!.AsArray();
        // Ids are not reused, even of a parameter removed in this same save.
        var nextId = parameters.Select(p => p?["id"]?.GetValue<int>() ?? 0).DefaultIfEmpty(0).Max() + 1;
        // Runs backwards because prefixes refer to the positions as drawn. Going forwards,
        // removing entry 1 would move entry 2 into its place, and it would then be paired with the
        // wrong fields.
        for (var i = parameters.Count - 1; i >= 0; i--)
        {
            var prefix = ConfigFields.Parameter(i);
            if (parameters[i] is not JsonObject parameter || !form.ContainsKey(prefix + "key"))
                continue;
            // Checked before any value is read, so a half-typed value in a row marked for removal
            // does not refuse the save.
            if (form.ContainsKey(prefix + "remove"))
            {
                parameters.RemoveAt(i);
                continue;
            }
            var key = Text(form, prefix + "key");
            parameter["key"] = key;
            parameter["description"] = Text(form, prefix + "description");
            SetValue(parameter, "value", Text(form, prefix + "value"), $"the default value of \"{key}\"");
            ApplyConditionValues(parameter, form, prefix, conditionIds, key);
        }
        // A blank key means that no parameter is being added, and whatever was typed beside it is
        // ignored. This comes after the loop, so the added entry is not looked up as a posted row.
        var newKey = Text(form, ConfigFields.NEW_PARAMETER + "key").Trim();
        if (newKey.Length > 0)
        {
            var added = new JsonObject
            {
                ["id"] = nextId,
                ["key"] = newKey,
            };
            SetValue(added, "value", Text(form, ConfigFields.NEW_PARAMETER + "value"), $"the default value of \"{newKey}\"");
            added["description"] = Text(form, ConfigFields.NEW_PARAMETER + "description");
            // The empty array has to exist: ApplyConditionValues returns early without one, so
            // later saves could not bind a value to a condition.
            added["conditions"] = new JsonArray();
            parameters.Add(added);
        }

        for (var i = 0; i < conditions.Count; i++)
        {
            var prefix = ConfigFields.Condition(i);
            if (conditions[i] is not JsonObject condition || !form.ContainsKey(prefix + "name"))
                continue;
            condition["name"] = Text(form, prefix + "name");
            // The name is assigned first because the error message reads it back, so it quotes the
            // name the operator just typed. The id is not touched, which keeps the parameters'
            // bindings valid.
            condition["priority"] = Integer(form, prefix + "priority", $"the priority of condition \"{condition["name"]}\"");
        }

        var experiments = result["experiments"]!.AsArray();
        for (var i = 0; i < experiments.Count; i++)
        {
            if (experiments[i] is JsonObject experiment)
                ApplyExperiment(experiment, form, ConfigFields.Experiment(i));
        }
        return result;
    }

    /// <summary>
    /// Brings a parameter's bindings in line with its condition cells: text updates the binding or
    /// creates it, a blank cell deletes it, and a cell that was not posted changes nothing.
    /// Bindings to ids that no condition has are left in place.
    /// </summary>
    private static void ApplyConditionValues(JsonObject parameter, IFormCollection form, string prefix, List<int> conditionIds, string key)
    {
        if (parameter["conditions"] is not JsonArray bound)
            return;
        foreach (var id in conditionIds)
        {
            var field = prefix + ConfigFields.ConditionValue(id);
            if (!form.ContainsKey(field))
                continue;
            var text = Text(form, field);
            var existing = bound.OfType<JsonObject>().FirstOrDefault(b => b["condition_id"]?.GetValueKind() == JsonValueKind.Number && b["condition_id"]!.GetValue<int>() == id);
            // Handled here and not by SetValue, which would only remove the value and leave a
            // binding that has a condition_id and nothing else.
            if (text.Trim().Length == 0)
            {
                if (existing is not null)
                    bound.Remove(existing);
                continue;
            }
            if (existing is null)
            {
                existing = new JsonObject { ["condition_id"] = id };
                bound.Add(existing);
            }
            SetValue(existing, "value", text, $"the value of \"{key}\" under condition {id}");
        }
    }

    private static void ApplyExperiment(JsonObject experiment, IFormCollection form, string prefix)
    {
        // The name shows that this experiment was on the form. Without this test, the missing
        // checkbox of an experiment that was not posted would be read as unticked and set
        // new_users_only to false.
        if (!form.ContainsKey(prefix + "name"))
            return;
        var name = Text(form, prefix + "name");
        experiment["name"] = name;
        experiment["status"] = Text(form, prefix + "status");
        experiment["percentage"] = Number(form, prefix + "percentage", $"the share of experiment \"{name}\"", required: true);
        experiment["new_users_only"] = form.ContainsKey(prefix + "new_users_only");
        if (experiment["variants"] is not JsonArray variants)
            return;
        for (var j = 0; j < variants.Count; j++)
        {
            var variantPrefix = prefix + ConfigFields.Variant(j);
            if (variants[j] is not JsonObject variant || !form.ContainsKey(variantPrefix + "name"))
                continue;
            var variantName = Text(form, variantPrefix + "name");
            variant["name"] = variantName;
            // An empty weight is stored as null, unlike the experiment's own share above, which is
            // required.
            variant["percentage"] = Number(form, variantPrefix + "percentage", $"the weight of variant \"{variantName}\"", required: false);
            if (variant["parameters"] is not JsonArray overrides)
                continue;
            for (var k = 0; k < overrides.Count; k++)
            {
                var overridePrefix = variantPrefix + ConfigFields.Override(k);
                if (overrides[k] is not JsonObject item || !form.ContainsKey(overridePrefix + "value"))
                    continue;
                // Absence of the checkbox means false, which can be trusted to mean "unticked"
                // only because the value field was found just before.
                item["use_default_value"] = form.ContainsKey(overridePrefix + "use_default");
                SetValue(item, "value", Text(form, overridePrefix + "value"), $"the value of \"{item["key"]}\" in variant \"{variantName}\"");
            }
        }
    }

    /// <summary>A value field holds JSON; an empty field leaves the value out (the document's "none").</summary>
    private static void SetValue(JsonObject target, string member, string text, string what)
    {
        if (text.Trim().Length == 0)
        {
            target.Remove(member);
            return;
        }
        try
        {
            // Typing "bunny" with its quotes stores a string, 5 a number, and null a JSON null,
            // which differs from the removed member above. A bare bunny throws and is reported
            // under the field's description.
            target[member] = JsonNode.Parse(text);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{Capitalised(what)} is not JSON (write text in double quotes, for example \"bunny\"): {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Accepts digits with an optional leading sign, such as -5; blanks, decimals, thousands
    /// separators and values beyond int are refused.
    /// </summary>
    private static int Integer(IFormCollection form, string field, string what) =>
        int.TryParse(Text(form, field), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new InvalidDataException($"{Capitalised(what)} must be a whole number");

    /// <summary>
    /// Reads 12.5 or 1e2 but not 12,5. The finite check matters because NaN and Infinity do parse,
    /// yet JSON has no number for them.
    /// </summary>
    private static JsonNode? Number(IFormCollection form, string field, string what, bool required)
    {
        var text = Text(form, field).Trim();
        if (text.Length == 0 && !required)
            return null;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value)
            ? JsonValue.Create(value)
            : throw new InvalidDataException($"{Capitalised(what)} must be a number{(required ? "" : " or empty")}");
    }

    /// <summary>
    /// A missing field gives an empty text, so callers that must tell it from an empty one ask
    /// ContainsKey first.
    /// </summary>
    private static string Text(IFormCollection form, string field) => form[field].ToString();

    private static string Capitalised(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];
}
