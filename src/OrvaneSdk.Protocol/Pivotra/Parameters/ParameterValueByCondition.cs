/*
 * Pairs one condition id with the value a parameter takes under it, read strictly from one element
 * of the parameter's "conditions" array.
 */
using System.Text.Json.Nodes;
using OrvaneSdk.Pivotra.Utils;

namespace OrvaneSdk.Pivotra.Parameters;

/// <summary>A parameter's value for users that fit one condition.</summary>
public sealed record ParameterValueByCondition
{
    public ParameterValueByCondition(JsonNode? data)
    {
        var element = JsonMembers.AsObject(data, "a parameter's condition value");
        // A missing "value" and a JSON null both give null here, whereas "condition_id" must be
        // present.
        Value = JsonMembers.GetOptional(element, "value");
        ConditionId = JsonMembers.GetInt(element, "condition_id", "a parameter's condition value");
    }

    public JsonNode? Value { get; }

    public int ConditionId { get; }
}
