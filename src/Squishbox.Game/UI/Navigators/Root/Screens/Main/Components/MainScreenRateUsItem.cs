/*
 * Queues the rate-us dialog on the root modals navigator when either of the entry's two buttons is
 * clicked; the navigator and the buttons must be set before a click can work.
 */
using Quillmoor.Navigation;
using Squishbox.Engine.DI;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;
using UI.Navigators.Root.Modals.RateUs;

namespace UI.Navigators.Root.Screens.Main.Components;

/// <summary>The entry that opens the rate-us dialog.</summary>
public sealed class MainScreenRateUsItem : Component
{
    private Button _innerButton = null!;
    private Button _button = null!;
    private QueueNavigator _modalsNavigator = null!;

    /// <summary>
    /// The id selects the navigator bound for modals, as a second root navigator is bound for
    /// screens.
    /// </summary>
    public void Constructor([Id(NavigatorsIds.RootModals)] QueueNavigator modalsNavigator) => _modalsNavigator = modalsNavigator;

    /// <summary>The template's parts, set by the code that builds the entry.</summary>
    internal void SetTemplateParts(Button innerButton, Button button)
    {
        _innerButton = innerButton;
        _button = button;
    }

    protected override void Awake()
    {
        _button.AddOnClickListener(Open);
        _innerButton.AddOnClickListener(Open);
    }

    private void Open() => _modalsNavigator.Enqueue<RateUsModal>();
}
