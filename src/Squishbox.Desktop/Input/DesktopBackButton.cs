using Quillmoor.Navigation;
using Squishbox.Platform.Desktop.Ads.Views;
using UI.Navigators.Root;
using UI.Navigators.Root.Modals.Quit;

namespace Squishbox.Desktop.Input;

/// <summary>
/// The phone's back button on a desktop. A full-screen ad (or the ad debugger) takes it first, as
/// the ad's own window would on a phone; then the game's back; where the game has nothing to go
/// back from (the main screen), a desktop asks whether to quit.
/// </summary>
public sealed class DesktopBackButton(AdsOverlay? ads, RootBackAction root, QueueNavigator modals)
{
    public void Press()
    {
        if (ads?.HandleBack() == true || root.Press())
            return;
        modals.Enqueue<QuitModal>();
    }
}
