namespace Squishbox.Engine.Haptics;

/// <summary>
/// The haptic patterns the platform can play, in the platform's order (the numeric values are
/// that order, so they stay stable for anything that stores or sends them).
/// </summary>
public enum HapticType
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,
    None = 9,
}
