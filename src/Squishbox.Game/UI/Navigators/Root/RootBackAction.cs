using Quillmoor.Navigation;
using Squishbox.Engine.DI;
using Squishbox.Engine.UI;
using UI.Components.Header;

namespace UI.Navigators.Root;

/// <summary>
/// The phone's back button: closes the shown dialog, or else presses the header's back button
/// (so screens that listen to it handle back their own way); on the main screen it does nothing.
/// </summary>
public sealed class RootBackAction
{
    private readonly QueueNavigator _modals;
    private readonly Header _header;

    public RootBackAction([Id(NavigatorsIds.RootModals)] QueueNavigator modals, [Id(Header.kRootScreensHeader)] Header header)
    {
        _modals = modals;
        _header = header;
    }

    public void Press()
    {
        if (_modals.Current is not null)
        {
            _modals.Back();
            return;
        }

        var back = _header.BackButton;
        if (!back.IsHidden)
            back.SceneObject.GetComponent<Button>()?.Click();
    }
}
