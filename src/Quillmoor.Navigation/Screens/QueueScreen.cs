namespace Quillmoor.Navigation.Screens;

/// <summary>A modal dialog shown by a <see cref="QueueNavigator"/>.</summary>
public abstract class QueueScreen : BaseScreen
{
    /// <summary>The navigator that holds the dialog; set when it is queued.</summary>
    public QueueNavigator Navigator { get; private set; } = null!;

    public void SetNavigator(QueueNavigator navigator) => Navigator = navigator;
}
