using System.Text.Json.Nodes;
using OrvaneSdk.Pivotra.Utils;

namespace OrvaneSdk.Pivotra.Conditions.Checkers;

/// <summary>How often the user has triggered one analytics event, compared with a number.</summary>
public sealed class PerformedEventChecker : BaseConditionChecker
{
    private const string WHAT = "a performed event";

    private readonly int _id;
    private readonly string _eventName;
    private readonly int _eventCountValue;
    private readonly string _condition;

    public PerformedEventChecker(JsonNode? data)
    {
        var performedEvent = JsonMembers.AsObject(data, WHAT);
        _id = JsonMembers.GetInt(performedEvent, "id", WHAT);
        _eventName = JsonMembers.GetString(performedEvent, "name", WHAT);
        _eventCountValue = JsonMembers.GetInt(performedEvent, "count", WHAT);
        _condition = JsonMembers.GetString(performedEvent, "condition", WHAT);
    }

    public int Id => _id;

    // An event never reported fits no comparison, not even "<" 1: only "not_set" detects it.
    internal bool IsFit(IReadOnlyDictionary<string, int> eventCounters)
    {
        var counted = eventCounters.TryGetValue(_eventName, out var count);
        if (_condition == "not_set")
            return !counted;
        if (string.IsNullOrEmpty(_condition) || !counted)
            return false;
        return TestNumeric(count, _condition, [_eventCountValue]);
    }
}
