using OrvaneSdk.Core.DeviceProperties;
using OrvaneSdk.Core.UserProperties;

namespace OrvaneSdk.Pivotra.Conditions;

/// <summary>The checks of a condition or experiment against the SDK's own properties.</summary>
public static class ConditionsCheckerFit
{
    extension(ConditionsChecker checker)
    {
        public bool IsFit(DeviceProps deviceProps, UserProps userProps) => checker.IsFit(UserFacts.Capture(deviceProps, userProps));
    }
}
