using System.Text.Json.Nodes;
using OrvaneSdk.Pivotra.Conditions;
using OrvaneSdk.Pivotra.Parameters;
using OrvaneSdk.Pivotra.Utils;

namespace OrvaneSdk.Pivotra.Resolvers.Conditions;

/// <summary>Lets the conditions pick each parameter's value: the fitting condition of lowest priority wins.</summary>
public sealed class ConditionsResolver
{
    private readonly List<Condition> _conditions;

    public ConditionsResolver(JsonArray conditionsData)
    {
        // A stable sort: conditions of equal priority keep their document order.
        _conditions = conditionsData.Select(c => new Condition(c)).OrderBy(c => c.Priority).ToList();
    }

    /// <summary>Selects each parameter's value from its bound conditions, in place, for the user <paramref name="facts"/> describe.</summary>
    internal void ResolveConditions(IList<Parameter> parameters, Func<UserFacts> facts)
    {
        // The checks change nothing, so a condition shared by many parameters is evaluated once,
        // and only when some parameter binds a value to it.
        var fits = new bool?[_conditions.Count];
        UserFacts? captured = null;
        foreach (var parameter in parameters)
        {
            if (parameter.ValuesByConditions.Count == 0)
                continue;
            for (var i = 0; i < _conditions.Count; i++)
            {
                if (!parameter.ValuesByConditions.TryGetValue(_conditions[i].Id, out var bound))
                    continue;
                fits[i] ??= _conditions[i].IsFit(captured ??= facts());
                if (fits[i] == true)
                {
                    parameter.SelectValueVariant(bound.Value);
                    break;
                }
            }
        }
    }
}
