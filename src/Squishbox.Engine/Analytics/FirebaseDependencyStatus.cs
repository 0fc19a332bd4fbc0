namespace Squishbox.Engine.Analytics;

/// <summary>Outcome of the Firebase dependency check; anything but <see cref="Available"/> is a failure.</summary>
public enum FirebaseDependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdateRequired,
    UnavailableUpdating,
    UnavailableOther,
}
