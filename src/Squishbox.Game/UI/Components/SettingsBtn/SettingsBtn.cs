/*
 * Enqueues a SettingsModal on the injected modals navigator when the button on the same object is
 * clicked; Awake attaches the handler, and Construct must have supplied the navigator before the
 * first click.
 */
using Quillmoor.Navigation;
using Squishbox.Engine.DI;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;
using UI.Navigators.Root.Modals.Settings;

namespace UI.Components.SettingsBtn;

/// <summary>Opens the settings dialog; each click queues another one.</summary>
public sealed class SettingsBtn : Component
{
    private QueueNavigator _modalsNavigator = null!;
    private Button _btn = null!;

    public void Construct([Id(NavigatorsIds.RootModals)] QueueNavigator modalsNavigator) => _modalsNavigator = modalsNavigator;

    protected override void Awake()
    {
        // A missing button fails here, at waking, instead of leaving a dead control.
        _btn = SceneObject.GetComponent<Button>()
            ?? throw new InvalidOperationException($"\"{SceneObject.Name}\" has no {nameof(Button)} for its {nameof(SettingsBtn)}");
        _btn.AddOnClickListener(Open);
    }

    private void Open() => _modalsNavigator.Enqueue<SettingsModal>();
}
