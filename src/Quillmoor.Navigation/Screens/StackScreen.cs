namespace Quillmoor.Navigation.Screens;

/// <summary>A full screen shown by a <see cref="StackNavigator"/>.</summary>
public abstract class StackScreen : BaseScreen
{
    /// <summary>The navigator that holds the screen; set when it is pushed.</summary>
    public StackNavigator Navigator { get; private set; } = null!;

    public void SetNavigator(StackNavigator navigator) => Navigator = navigator;
}
