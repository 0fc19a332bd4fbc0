using Quillmoor.Navigation.Screens;

namespace UI.Navigators.Root.Screens.Main;

/// <summary>Placeholder until the screens land: the main screen's type, which the app flow pushes first.</summary>
public sealed class MainScreen : StackScreen
{
}
