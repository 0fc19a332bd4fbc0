/*
 * Start shows the settings service's music status; a click flips the switch, then passes on the
 * new state.
 */
namespace UI.Navigators.Root.Modals.Settings.Components;

/// <summary>The music switch.</summary>
public sealed class MusicSettings : BaseSettings
{
    protected override void Start() => SetInitialState(settingsService.GetMusicStatus());

    public override void SwitchState()
    {
        base.SwitchState();
        settingsService.SetMusicStatus(IsActive);
    }
}
