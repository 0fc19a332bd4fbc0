using Quillmoor.Navigation.Screens;
using Squishbox.Engine.Scenes;

namespace Quillmoor.Navigation;

/// <summary>
/// Full screens on a stack: the top one is active, the ones below stay where they are,
/// inactive. The stack changes at the call; transitions finish in later frames.
/// </summary>
public sealed class StackNavigator : INavigator<StackScreen>
{
    private readonly ScreensStack _screensStack = new();
    private readonly IScreensInstancesManager<StackScreen> _screensInstancesManager;
    private readonly SceneObject _navigatorRoot;

    public StackNavigator(IScreensInstancesManager<StackScreen> screensInstancesManager, SceneObject navigatorRoot)
    {
        _screensInstancesManager = screensInstancesManager;
        _navigatorRoot = navigatorRoot;
    }

    /// <summary>The object screens are created under.</summary>
    public SceneObject Root => _navigatorRoot;

    public StackScreen? Current => _screensStack.Current?.Screen;

    /// <summary>Number of screens on the stack.</summary>
    public int Count => _screensStack.Count;

    public TScreen NavigateTo<TScreen>()
        where TScreen : StackScreen => Push<TScreen>();

    public void Back() => Pop();

    /// <summary>Shows a <typeparamref name="TScreen"/> on top; the previous top becomes inactive once it has appeared.</summary>
    public TScreen Push<TScreen>()
        where TScreen : StackScreen
    {
        var screen = _screensInstancesManager.GetInstanceFor<TScreen>();
        var previous = Current;
        AddScreenToStack(screen);
        screen.OnAppear(() =>
        {
            previous?.OnBecameInactive();
            screen.OnBecameActive();
        });
        return screen;
    }

    /// <summary>
    /// Closes the top screen; the one below becomes active once it has disappeared. With no
    /// screen on the stack it does nothing (a second tap on a closing screen's back control).
    /// </summary>
    public void Pop()
    {
        if (_screensStack.Count == 0)
            return;
        var screen = _screensStack.Pop();
        screen.OnDisappear(() =>
        {
            screen.OnBecameInactive();
            _screensInstancesManager.ReleaseInstance(screen);
            Current?.OnBecameActive();
        });
    }

    /// <summary>
    /// Closes the top screen and shows a <typeparamref name="TScreen"/> in its place; the screen
    /// below is not told. On an empty stack it only shows the new screen.
    /// </summary>
    public TScreen ReplaceWith<TScreen>()
        where TScreen : StackScreen
    {
        if (_screensStack.Count > 0)
        {
            var replaced = _screensStack.Pop();
            replaced.OnDisappear(() =>
            {
                replaced.OnBecameInactive();
                _screensInstancesManager.ReleaseInstance(replaced);
            });
        }

        var screen = _screensInstancesManager.GetInstanceFor<TScreen>();
        AddScreenToStack(screen);
        screen.OnAppear(screen.OnBecameActive);
        return screen;
    }

    /// <summary>Releases every screen without transitions, then pushes a <typeparamref name="TScreen"/>.</summary>
    public TScreen ResetTo<TScreen>()
        where TScreen : StackScreen
    {
        foreach (var screen in _screensStack.Reset())
        {
            screen.OnBecameInactive();
            _screensInstancesManager.ReleaseInstance(screen);
        }

        return Push<TScreen>();
    }

    private void AddScreenToStack(StackScreen screen)
    {
        screen.SetNavigator(this);
        screen.SceneObject.SetSiblingIndex(_screensStack.Count);
        _screensStack.Push(screen);
    }
}
