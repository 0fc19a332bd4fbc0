using OrvaneSdk.Core;
using OrvaneSdk.Core.DeviceProperties;
using OrvaneSdk.Core.UserProperties;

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

    public static UserFacts Capture(DeviceProps deviceProps, UserProps userProps)
    {
        var properties = deviceProps.GetPropsDictionary();
        if (userProps.UserProperties is { } userProperties)
        {
            foreach (var (name, value) in userProperties)
                properties[name] = value;
        }

        return new UserFacts(properties, (IReadOnlyDictionary<string, int>?)userProps.EventCounters ?? new Dictionary<string, int>());
    }

    /// <summary>The SDK's own device and user properties.</summary>
    public static UserFacts FromSdk() => Capture(Orvane.DeviceProps, Orvane.UserProps);
}
