using Quillmoor.Navigation.Installers;
using Squishbox.Engine.Scenes;
using UI.Components.Header;
using UI.Navigators.Root.Modals.Quit;
using UI.Navigators.Root.Modals.RateUs;
using UI.Navigators.Root.Modals.Settings;
using UI.Navigators.Root.Screens.Collection;
using UI.Navigators.Root.Screens.Main;
using UI.Navigators.Root.Screens.Squish;

namespace UI.Navigators.Root;

/// <summary>
/// The authored templates of the two root navigators and of the root header, in one place for
/// the composition to bind: the main screen and the modals pool, the collection and squish
/// screens are built fresh for each visit.
/// </summary>
public static class RootNavigatorsTemplates
{
    public static StackNavigatorSettings Screens { get; } = new(
        [MainScreenTemplate.Create(), CollectionScreenTemplate.Create(), SquishScreenTemplate.Create()]);

    public static QueueNavigatorSettings Modals { get; } = new([SettingsModalTemplate.Create(), RateUsModalTemplate.Create(), QuitModalTemplate.Create()]);

    public static ObjectTemplate Header { get; } = HeaderTemplate.Create();
}
