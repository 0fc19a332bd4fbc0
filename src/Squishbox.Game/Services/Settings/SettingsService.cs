using Services.Audio;
using Services.Vibration;
using Squishbox.Engine.Prefs;
using Utils.Persistent;

namespace Services.Settings;

/// <summary>
/// The music, sound-effect and vibration switches, stored in "SETTINGS/FLAGS". Each switch is
/// applied before it is stored, so a stored value is always one that was applied.
/// </summary>
public sealed class SettingsService : ISettingsService
{
    public const string kSettingsFlags = "SETTINGS/FLAGS";
    public const string kVibrationFlag = "VIBRATION";
    public const string kMusicFlag = "MUSIC";
    public const string kSFXFlag = "SFX";

    private const float LEVEL_ON = 1f;
    private const float LEVEL_OFF = 0f;

    private readonly IVibrationService _vibrationService;
    private readonly IAudioService _audioService;
    private readonly PersistentBoolDictionary _flags;

    public SettingsService(IVibrationService vibrationService, IAudioService audioService, IPreferenceStore preferenceStore)
    {
        ArgumentNullException.ThrowIfNull(vibrationService);
        ArgumentNullException.ThrowIfNull(audioService);
        _vibrationService = vibrationService;
        _audioService = audioService;
        _flags = new PersistentBoolDictionary(preferenceStore, kSettingsFlags);
    }

    /// <summary>
    /// Re-applies every switch by setting it to its current value (vibration, music, effects).
    /// On a first launch this writes all three as on.
    /// </summary>
    public void Bootstrap()
    {
        SetVibrationStatus(GetVibrationStatus());
        SetMusicStatus(GetMusicStatus());
        SetSFXStatus(GetSFXStatus());
    }

    public bool GetVibrationStatus() => _flags.Get(kVibrationFlag, true);

    public void SetVibrationStatus(bool isEnabled)
    {
        _vibrationService.SetVibrationAvailability(isEnabled);
        _flags.Set(kVibrationFlag, isEnabled);
    }

    public bool GetMusicStatus() => _flags.Get(kMusicFlag, true);

    public void SetMusicStatus(bool isEnabled)
    {
        _audioService.SetMusicLevel(isEnabled ? LEVEL_ON : LEVEL_OFF);
        _flags.Set(kMusicFlag, isEnabled);
    }

    public bool GetSFXStatus() => _flags.Get(kSFXFlag, true);

    public void SetSFXStatus(bool isEnabled)
    {
        _audioService.SetSFXLevel(isEnabled ? LEVEL_ON : LEVEL_OFF);
        _flags.Set(kSFXFlag, isEnabled);
    }
}
