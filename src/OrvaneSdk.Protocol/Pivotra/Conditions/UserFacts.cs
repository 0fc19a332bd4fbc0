namespace OrvaneSdk.Pivotra.Conditions;

/// <summary>
/// What the checks look at, captured once: the device properties overlaid by the user
/// properties (a user property replaces a device property of the same name), and the
/// event counters.
/// </summary>
internal sealed class UserFacts
{
    public UserFacts(IReadOnlyDictionary<string, object?> properties, IReadOnlyDictionary<string, int> eventCounters)
    {
        Properties = properties;
        EventCounters = eventCounters;
    }

    public IReadOnlyDictionary<string, object?> Properties { get; }

    public IReadOnlyDictionary<string, int> EventCounters { get; }
}
