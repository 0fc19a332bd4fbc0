namespace UI.Navigators.Root.Modals.Settings;

/// <summary>The settings dialog: music, sound effects and vibration switches.</summary>
public sealed class SettingsModal : DefaultModal
{
    public event Action? OnOpen;

    public event Action? OnClosed;

    protected override void Start()
    {
        base.Start();
        OnOpen?.Invoke();
    }

    protected override void HandleCloseButtonClick()
    {
        base.HandleCloseButtonClick();
        OnClosed?.Invoke();
    }
}
