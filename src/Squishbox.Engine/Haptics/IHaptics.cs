namespace Squishbox.Engine.Haptics;

/// <summary>
/// The haptics platform: plays one pattern of a kind, with a global switch that silences every
/// request while it is off. There is no fallback to a plain vibration.
/// </summary>
public interface IHaptics
{
    /// <summary>The global switch; while false, <see cref="Play"/> does nothing.</summary>
    bool IsEnabled { get; set; }

    void Play(HapticType type);
}
