using System.Text.Json.Nodes;
using OrvaneSdk.Pivotra.Utils;

namespace OrvaneSdk.Pivotra.Resolvers.Experiments;

/// <summary>One parameter override of a variant: a value, or back to the parameter's default.</summary>
public sealed class ExperimentVariantParameter
{
    private const string WHAT = "a variant parameter";

    public ExperimentVariantParameter(JsonNode? data)
    {
        var parameter = JsonMembers.AsObject(data, WHAT);
        Key = JsonMembers.GetString(parameter, "key", WHAT);
        Value = JsonMembers.GetOptional(parameter, "value");
        UseDefaultValue = JsonMembers.GetBool(parameter, "use_default_value", WHAT);
    }

    public string Key { get; }

    public JsonNode? Value { get; }

    public bool UseDefaultValue { get; }
}
