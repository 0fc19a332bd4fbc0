/*
 * Forwards pointer listeners to another input service and keeps a running balance of additions
 * minus removals, so a test can tell whether everything registered was taken off again.
 */
using Services.Input;
using Services.Input.Data;

namespace Squishbox.Game.Tests.Game.Level;

/// <summary>The real input service, counting the listeners registered through it.</summary>
internal sealed class CountingInputService : IInputService
{
    /// <summary>
    /// Must be set before the first add or remove; LevelFixture does so when the container resolves
    /// IInputService.
    /// </summary>
    public IInputService Inner { get; set; } = null!;

    /// <summary>
    /// Counts calls, not distinct listeners: adding the same one twice gives 2.
    /// </summary>
    public int Listeners { get; private set; }

    /// <summary>Called after each removal, to see what else has happened by then.</summary>
    public Action? OnRemoved { get; set; }

    public void AddPointerDownListener(Action<InputPointer> listener) => Add(() => Inner.AddPointerDownListener(listener));

    public void RemovePointerDownListener(Action<InputPointer> listener) => Remove(() => Inner.RemovePointerDownListener(listener));

    public void AddPointerMoveListener(Action<InputPointer> listener) => Add(() => Inner.AddPointerMoveListener(listener));

    public void RemovePointerMoveListener(Action<InputPointer> listener) => Remove(() => Inner.RemovePointerMoveListener(listener));

    public void AddPointerUpListener(Action<InputPointer> listener) => Add(() => Inner.AddPointerUpListener(listener));

    public void RemovePointerUpListener(Action<InputPointer> listener) => Remove(() => Inner.RemovePointerUpListener(listener));

    private void Add(Action add)
    {
        add();
        Listeners++;
    }

    /// <summary>
    /// The inner service goes first, so if it throws, neither the count nor the callback runs.
    /// </summary>
    private void Remove(Action remove)
    {
        remove();
        Listeners--;
        OnRemoved?.Invoke();
    }
}
