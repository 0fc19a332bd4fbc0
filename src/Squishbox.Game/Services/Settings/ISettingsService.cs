namespace Services.Settings;

/// <summary>
/// The player's three switches. A switch that was never set reads as on; a set is applied to
/// audio or vibration and stored at once.
/// </summary>
public interface ISettingsService
{
    /// <summary>Applies the stored switches to audio and vibration.</summary>
    void Bootstrap();

    bool GetVibrationStatus();

    void SetVibrationStatus(bool isEnabled);

    bool GetMusicStatus();

    void SetMusicStatus(bool isEnabled);

    bool GetSFXStatus();

    void SetSFXStatus(bool isEnabled);
}
