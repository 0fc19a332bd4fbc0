/*
 * Reads one condition of the configuration document and answers whether a user fits it. The
 * constructor throws on the first missing or mistyped member, so an instance is always fully read.
 * IsFit hands the captured facts to the checker that the constructor filled.
 */
using System.Text.Json.Nodes;
using OrvaneSdk.Pivotra.Conditions;
using OrvaneSdk.Pivotra.Utils;

namespace OrvaneSdk.Pivotra.Resolvers.Conditions;

/// <summary>A named audience; parameters bind values to it, and a lower priority is tried first.</summary>
public sealed class Condition
{
    private const string WHAT = "a condition";

    private readonly ConditionsChecker _conditionsChecker = new();

    public Condition(JsonNode? data)
    {
        var condition = JsonMembers.AsObject(data, WHAT);
        Id = JsonMembers.GetInt(condition, "id", WHAT);
        Name = JsonMembers.GetString(condition, "name", WHAT);
        Priority = JsonMembers.GetInt(condition, "priority", WHAT);
        // Both arrays are required but may be empty; with no checks to fail, the condition then
        // fits every user.
        _conditionsChecker.SetupSegmentsCheckers(JsonMembers.GetArray(condition, "segments", WHAT));
        _conditionsChecker.SetupPerformedEventCheckers(JsonMembers.GetArray(condition, "performed_events", WHAT));
    }

    public int Id { get; }

    public string Name { get; }

    public int Priority { get; }

    internal bool IsFit(UserFacts facts) => _conditionsChecker.IsFit(facts);
}
