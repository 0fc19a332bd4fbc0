using Configs.Squishes;
using Quillmoor.Navigation.Screens;

namespace UI.Navigators.Root.Screens.Squish;

/// <summary>Placeholder until the screens land: the play screen's type and its data.</summary>
public sealed class SquishScreen : StackScreen
{
    public SquishesCategory? Category { get; private set; }

    public SquishConfig SquishConfig { get; private set; }

    public bool IsTutorialEnabled { get; private set; }

    public void SetData(SquishesCategory category, SquishConfig squishConfig, bool isTutorialEnabled)
    {
        Category = category;
        SquishConfig = squishConfig;
        IsTutorialEnabled = isTutorialEnabled;
    }
}
