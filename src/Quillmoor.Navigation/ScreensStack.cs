using Quillmoor.Navigation.Screens;

namespace Quillmoor.Navigation;

/// <summary>The full screens of a stack navigator, last in first out.</summary>
public sealed class ScreensStack
{
    private readonly Stack<ScreensStackItem> _stack = new();

    public int Count => _stack.Count;

    /// <summary>The top entry, or null when empty.</summary>
    public ScreensStackItem? Current => _stack.TryPeek(out var top) ? top : null;

    public void Push(StackScreen screen) => _stack.Push(new ScreensStackItem(screen));

    public StackScreen Pop() =>
        _stack.TryPop(out var top) ? top.Screen : throw new InvalidOperationException("The screens stack is empty");

    /// <summary>Every screen from top to bottom; the stack is empty afterwards.</summary>
    public StackScreen[] Reset()
    {
        var screens = _stack.Select(item => item.Screen).ToArray();
        _stack.Clear();
        return screens;
    }
}
