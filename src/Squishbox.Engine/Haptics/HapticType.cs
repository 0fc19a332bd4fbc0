namespace Squishbox.Engine.Haptics;

/// <summary>The haptic kinds a phone's haptics platform offers, in its order.</summary>
public enum HapticType
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
    None,
}
