/*
 * Start shows the service's sound effects status; a click flips the switch, then passes on the new
 * state.
 */
namespace UI.Navigators.Root.Modals.Settings.Components;

/// <summary>The sound effects switch.</summary>
public sealed class SFXSettings : BaseSettings
{
    protected override void Start() => SetInitialState(settingsService.GetSFXStatus());

    public override void SwitchState()
    {
        base.SwitchState();
        settingsService.SetSFXStatus(IsActive);
    }
}
