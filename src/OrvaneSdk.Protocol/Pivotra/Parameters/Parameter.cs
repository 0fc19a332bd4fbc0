using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Nodes;
using OrvaneSdk.Pivotra.Utils;

namespace OrvaneSdk.Pivotra.Parameters;

/// <summary>
/// One remote parameter of the configuration document: its default, its values bound to
/// conditions, and the value selected so far for this user (the default until a condition or
/// an experiment variant selects another).
/// </summary>
public sealed class Parameter
{
    private const string WHAT = "a parameter";

    public Parameter(JsonNode? data)
    {
        var parameter = JsonMembers.AsObject(data, WHAT);
        Id = JsonMembers.GetInt(parameter, "id", WHAT);
        Key = JsonMembers.GetString(parameter, "key", WHAT);
        DefaultValue = JsonMembers.GetOptional(parameter, "value");
        Description = JsonMembers.GetString(parameter, "description", WHAT);

        var valuesByConditions = new Dictionary<int, ParameterValueByCondition>();
        foreach (var element in JsonMembers.GetArray(parameter, "conditions", WHAT))
        {
            var value = new ParameterValueByCondition(element);
            if (!valuesByConditions.TryAdd(value.ConditionId, value))
                throw JsonMembers.Invalid($"Parameter \"{Key}\" binds condition {value.ConditionId} twice");
        }

        ValuesByConditions = valuesByConditions;
        SelectValueVariant(DefaultValue);
    }

    public int Id { get; }

    public string Key { get; }

    public JsonNode? DefaultValue { get; }

    public string Description { get; }

    public IReadOnlyDictionary<int, ParameterValueByCondition> ValuesByConditions { get; }

    public ParameterVariant SelectedVariant { get; private set; }

    [MemberNotNull(nameof(SelectedVariant))]
    public void SelectValueVariant(JsonNode? value) => SelectedVariant = new ParameterVariant(value);
}
