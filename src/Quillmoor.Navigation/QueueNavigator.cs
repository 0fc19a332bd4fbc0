using Quillmoor.Navigation.Screens;
using Squishbox.Engine.Scenes;

namespace Quillmoor.Navigation;

/// <summary>
/// Modal dialogs shown one at a time, first in first out; a dialog queued behind another
/// waits hidden until the shown one closes.
/// </summary>
public sealed class QueueNavigator : INavigator<QueueScreen>
{
    private readonly ScreensQueue _screensQueue = new();
    private readonly IScreensInstancesManager<QueueScreen> _screensInstancesManager;
    private readonly SceneObject _navigatorRoot;

    public QueueNavigator(IScreensInstancesManager<QueueScreen> screensInstancesManager, SceneObject navigatorRoot)
    {
        _screensInstancesManager = screensInstancesManager;
        _navigatorRoot = navigatorRoot;
    }

    /// <summary>The object dialogs are created under.</summary>
    public SceneObject Root => _navigatorRoot;

    public QueueScreen? Current => _screensQueue.Current?.Screen;

    /// <summary>Number of dialogs shown or waiting.</summary>
    public int Count => _screensQueue.Count;

    public TScreen NavigateTo<TScreen>()
        where TScreen : QueueScreen => Enqueue<TScreen>();

    public void Back() => Dequeue();

    /// <summary>Queues a <typeparamref name="TScreen"/>: shown at once if no dialog is, otherwise hidden until its turn.</summary>
    public TScreen Enqueue<TScreen>()
        where TScreen : QueueScreen
    {
        var screen = _screensInstancesManager.GetInstanceFor<TScreen>();
        screen.SetNavigator(this);
        screen.SceneObject.SetAsLastSibling();
        var head = Current;
        _screensQueue.Enqueue(screen);
        if (head is null)
            Show(screen);
        else
            screen.SceneObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Closes the shown dialog and at once starts showing the next one, if any. With no dialog
    /// it does nothing: a close button tapped again during its dialog's fade-out lands here.
    /// </summary>
    public void Dequeue()
    {
        if (_screensQueue.Count == 0)
            return;
        var screen = _screensQueue.Dequeue();
        screen.OnDisappear(() =>
        {
            screen.OnBecameInactive();
            _screensInstancesManager.ReleaseInstance(screen);
        });
        if (Current is { } next)
            Show(next);
    }

    private static void Show(QueueScreen screen)
    {
        screen.SceneObject.SetActive(true);
        screen.OnAppear(screen.OnBecameActive);
    }
}
