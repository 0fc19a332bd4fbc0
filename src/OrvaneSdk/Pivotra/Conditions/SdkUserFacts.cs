using OrvaneSdk.Core;
using OrvaneSdk.Core.DeviceProperties;
using OrvaneSdk.Core.UserProperties;

namespace OrvaneSdk.Pivotra.Conditions;

/// <summary>The facts the checks see, taken from the SDK's device and user properties.</summary>
internal static class SdkUserFacts
{
    extension(UserFacts)
    {
        /// <summary>The device properties overlaid by the user properties, and the event counters.</summary>
        public static UserFacts Capture(DeviceProps deviceProps, UserProps userProps)
        {
            var properties = deviceProps.GetPropsDictionary();
            if (userProps.UserProperties is { } userProperties)
            {
                foreach (var (name, value) in userProperties)
                    properties[name] = value;
            }

            return new UserFacts(properties, EventCountersOf(userProps));
        }
    }

    public static IReadOnlyDictionary<string, int> EventCountersOf(UserProps userProps) =>
        (IReadOnlyDictionary<string, int>?)userProps.EventCounters ?? new Dictionary<string, int>();
}
