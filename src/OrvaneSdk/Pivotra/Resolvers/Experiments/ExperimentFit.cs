using OrvaneSdk.Core.DeviceProperties;
using OrvaneSdk.Core.UserProperties;
using OrvaneSdk.Pivotra.Conditions;

namespace OrvaneSdk.Pivotra.Resolvers.Experiments;

/// <summary>Whether an experiment's audience fits the SDK's own device and user properties.</summary>
public static class ExperimentFit
{
    extension(Experiment experiment)
    {
        public bool IsFit(DeviceProps deviceProps, UserProps userProps) => experiment.IsFit(UserFacts.Capture(deviceProps, userProps));
    }
}
