using OrvaneSdk.Core.DeviceProperties;
using OrvaneSdk.Core.UserProperties;
using OrvaneSdk.Pivotra.Conditions;

namespace OrvaneSdk.Pivotra.Resolvers.Conditions;

/// <summary>Whether a condition fits the SDK's own device and user properties.</summary>
public static class ConditionFit
{
    extension(Condition condition)
    {
        public bool IsFit(DeviceProps deviceProps, UserProps userProps) => condition.IsFit(UserFacts.Capture(deviceProps, userProps));
    }
}
