/*
 * Builds the JSON tree of a configuration document from the inside out: segments and events go
 * into conditions, overrides into variants, variants into experiments, and Document joins the
 * finished arrays. Each call returns new, mutable objects, so a test can change or remove members
 * afterwards. A JsonNode can have only one parent, so a node already placed in one piece cannot be
 * passed to another.
 */
using System.Text.Json.Nodes;

namespace Squishbox.Testing.Pivotra;

/// <summary>Builders of configuration-document pieces, complete unless a test takes a member away.</summary>
public static class Documents
{
    /// <summary>
    /// A null value is written as a JSON null, so the member is still present; without byCondition
    /// the conditions array is empty.
    /// </summary>
    public static JsonObject Parameter(int id, string key, JsonNode? value, params (int ConditionId, JsonNode? Value)[] byCondition) => new()
    {
        ["id"] = id,
        ["key"] = key,
        ["value"] = value,
        ["description"] = "",
        ["conditions"] = new JsonArray(byCondition.Select(c => (JsonNode)new JsonObject
        {
            // Takes the caller's node itself, so two conditions with an equal value need two
            // separate nodes.
            ["value"] = c.Value,
            ["condition_id"] = c.ConditionId,
        }).ToArray()),
    };

    public static JsonObject Condition(int id, int priority, params JsonObject[] segments) => new()
    {
        ["id"] = id,
        ["name"] = $"condition {id}",
        ["priority"] = priority,
        ["segments"] = new JsonArray(segments.Cast<JsonNode>().ToArray()),
        ["performed_events"] = new JsonArray(),
    };

    /// <summary>
    /// Changes the condition passed in and returns that same object, so calls can be nested to add
    /// several events. The condition must still have its performed_events array.
    /// </summary>
    public static JsonObject WithEvent(JsonObject condition, JsonObject performedEvent)
    {
        condition["performed_events"]!.AsArray().Add(performedEvent);
        return condition;
    }

    public static JsonObject Segment(string type, string option, string condition, params JsonNode?[] values) => new()
    {
        ["id"] = 1,
        ["type"] = type,
        ["value"] = new JsonArray(values),
        ["option"] = option,
        ["condition"] = condition,
    };

    public static JsonObject PerformedEvent(string name, string condition, int count) => new()
    {
        ["id"] = 1,
        ["name"] = name,
        ["count"] = count,
        ["condition"] = condition,
    };

    /// <summary>
    /// Segments and performed events start out empty; a test that needs them adds to these arrays
    /// on the returned object.
    /// </summary>
    public static JsonObject Experiment(int id, string status, float percentage, params JsonObject[] variants) => new()
    {
        ["id"] = id,
        ["name"] = $"experiment {id}",
        ["description"] = "",
        ["status"] = status,
        ["new_users_only"] = false,
        ["percentage"] = percentage,
        ["variants"] = new JsonArray(variants.Cast<JsonNode>().ToArray()),
        ["segments"] = new JsonArray(),
        ["performed_events"] = new JsonArray(),
    };

    /// <summary>
    /// A null percentage stays in the object as a JSON null rather than being left out.
    /// </summary>
    public static JsonObject Variant(int id, float? percentage, params (string Key, JsonNode? Value)[] overrides) => new()
    {
        ["id"] = id,
        ["name"] = $"variant {id}",
        ["percentage"] = percentage,
        ["parameters"] = new JsonArray(overrides.Select(o => (JsonNode)new JsonObject
        {
            ["key"] = o.Key,
            ["value"] = o.Value,
            ["use_default_value"] = false,
        }).ToArray()),
    };

    public static JsonObject Document(JsonArray parameters, JsonArray conditions, JsonArray experiments) => new()
    {
        ["remote_config"] = new JsonObject { ["parameters"] = parameters, ["conditions"] = conditions },
        ["experiments"] = experiments,
    };
}
