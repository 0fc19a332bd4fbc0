using System.Text.Json.Nodes;
using OrvaneSdk.Pivotra.Parameters;
using OrvaneSdk.Pivotra.Utils;

namespace OrvaneSdk.Pivotra.Resolvers.Experiments;

/// <summary>One arm of an experiment: its weight and the parameters it overrides.</summary>
public sealed class ExperimentVariant
{
    private const string WHAT = "an experiment variant";

    public ExperimentVariant(JsonNode? data)
    {
        var variant = JsonMembers.AsObject(data, WHAT);
        Id = JsonMembers.GetInt(variant, "id", WHAT);
        Name = JsonMembers.GetString(variant, "name", WHAT);
        Percentage = JsonMembers.GetFloatOrNull(variant, "percentage", WHAT);
        Parameters = JsonMembers.GetArray(variant, "parameters", WHAT).Select(p => new ExperimentVariantParameter(p)).ToList();
    }

    public int Id { get; }

    public string Name { get; }

    /// <summary>The weight in percent; 0 (or null in the document) takes an equal share of what the weighted variants leave.</summary>
    public float Percentage { get; }

    public IReadOnlyList<ExperimentVariantParameter> Parameters { get; }

    /// <summary>Overrides the first parameter of each key (exact case); keys that name no parameter are ignored.</summary>
    public void Apply(IList<Parameter> parameters) => Apply(FirstByKey(parameters));

    internal static Dictionary<string, Parameter> FirstByKey(IEnumerable<Parameter> parameters)
    {
        var firstByKey = new Dictionary<string, Parameter>(StringComparer.Ordinal);
        foreach (var parameter in parameters)
            firstByKey.TryAdd(parameter.Key, parameter);
        return firstByKey;
    }

    internal void Apply(IReadOnlyDictionary<string, Parameter> firstByKey)
    {
        foreach (var overridden in Parameters)
        {
            if (firstByKey.TryGetValue(overridden.Key, out var parameter))
                parameter.SelectValueVariant(overridden.UseDefaultValue ? parameter.DefaultValue : overridden.Value);
        }
    }
}
