/*
 * Start shows the service's vibration status; a click flips the switch, then passes on the new
 * state.
 */
namespace UI.Navigators.Root.Modals.Settings.Components;

/// <summary>The vibration switch.</summary>
public sealed class SettingsVibro : BaseSettings
{
    protected override void Start() => SetInitialState(settingsService.GetVibrationStatus());

    public override void SwitchState()
    {
        base.SwitchState();
        settingsService.SetVibrationStatus(IsActive);
    }
}
