/*
 * Turns the SDK's current properties into the facts a checker's other IsFit overload takes, and
 * returns that overload's answer.
 */
using OrvaneSdk.Core.DeviceProperties;
using OrvaneSdk.Core.UserProperties;

namespace OrvaneSdk.Pivotra.Conditions.Checkers;

/// <summary>The single checks against the SDK's own device and user properties.</summary>
public static class CheckerFit
{
    public static bool IsFit(this SegmentChecker segment, DeviceProps dp, UserProps up)
    {
        ArgumentNullException.ThrowIfNull(segment);
        return segment.IsFit(UserFacts.Capture(dp, up));
    }

    /// <summary>
    /// Only event counters matter here, so no device properties are captured; null counters reach
    /// the check as an empty dictionary.
    /// </summary>
    public static bool IsFit(this PerformedEventChecker performedEvent, UserProps up)
    {
        ArgumentNullException.ThrowIfNull(performedEvent);
        return performedEvent.IsFit(SdkUserFacts.EventCountersOf(up));
    }
}
