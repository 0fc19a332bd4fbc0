using Squishbox.Engine.DI;
using Squishbox.Engine.Haptics;

namespace Services.Vibration;

/// <summary>Haptics behind the player's switch, which is off until the settings first set it.</summary>
public sealed class VibrationService : IVibrationService, IInitializable
{
    private readonly IHaptics _haptics;

    public VibrationService(IHaptics haptics)
    {
        _haptics = haptics;
    }

    public bool IsAvailable { get; private set; }

    public void Initialize()
    {
    }

    public void Vibrate(HapticType hapticType)
    {
        if (IsAvailable)
            _haptics.Play(hapticType);
    }

    public void SetVibrationAvailability(bool isAvailable)
    {
        IsAvailable = isAvailable;
        _haptics.IsEnabled = isAvailable;
    }
}
