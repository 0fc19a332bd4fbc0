using Squishbox.Engine.Haptics;

namespace Services.Vibration;

/// <summary>Plays haptic patterns; all of them can be switched off.</summary>
public interface IVibrationService
{
    bool IsAvailable { get; }

    /// <summary>Plays one pattern when <see cref="IsAvailable"/>; otherwise nothing happens.</summary>
    void Vibrate(HapticType hapticType);

    /// <summary>Stores the switch and sets the platform's global haptics switch to the same value.</summary>
    void SetVibrationAvailability(bool isAvailable);
}
