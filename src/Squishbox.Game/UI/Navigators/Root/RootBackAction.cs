using Quillmoor.Navigation;
using Squishbox.Engine.DI;
using Squishbox.Engine.UI.Controls;
using UI.Components.Header;
using UI.Navigators.Root.Screens.Main;

namespace UI.Navigators.Root;

/// <summary>
/// The phone's back button: closes the shown dialog, or else presses the header's back button
/// (so screens that listen to it handle back their own way); on the main screen it does nothing
/// and says so, so that a desktop can ask whether to quit instead.
/// </summary>
public sealed class RootBackAction
{
    private readonly QueueNavigator _modals;
    private readonly StackNavigator _screens;
    private readonly Header _header;

    public RootBackAction([Id(NavigatorsIds.RootModals)] QueueNavigator modals, [Id(NavigatorsIds.RootScreens)] StackNavigator screens,
        [Id(Header.kRootScreensHeader)] Header header)
    {
        _modals = modals;
        _screens = screens;
        _header = header;
    }

    /// <summary>Handles one press; false when there was nothing to go back from.</summary>
    public bool Press()
    {
        if (_modals.Current is not null)
        {
            _modals.Back();
            return true;
        }

        // The navigator, not the arrow's look: in a screen's first frame the arrow has not caught up yet.
        if (_screens.Current is null or MainScreen)
            return false;
        _header.BackButton.SceneObject.GetComponent<Button>()?.Click();
        return true;
    }
}
