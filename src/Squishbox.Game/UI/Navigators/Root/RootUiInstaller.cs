using Quillmoor.Navigation.Installers;
using Squishbox.Engine.DI;
using UI.Components.Header;
using UI.Look;
using Utils.UI;

namespace UI.Navigators.Root;

/// <summary>
/// Binds the two root navigators on the root UI's layers, the header under "RootScreensHeader"
/// (available once the root UI is attached), the icon sprites and the safe-area state its providers share.
/// </summary>
public sealed class RootUiInstaller(RootUi rootUi, IconSprites icons) : Installer
{
    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.BindInstance(rootUi);
        binder.BindInstance(icons);
        binder.Bind<SafeAreaState>();
        binder.Bind<Header>().WithId(Header.kRootScreensHeader).FromMethod(_ => rootUi.Header);
        new StackNavigatorInstaller(NavigatorsIds.RootScreens, rootUi.ScreensRoot, RootNavigatorsTemplates.Screens).InstallBindings(binder);
        new QueueNavigatorInstaller(NavigatorsIds.RootModals, rootUi.ModalsRoot, RootNavigatorsTemplates.Modals).InstallBindings(binder);
    }
}
