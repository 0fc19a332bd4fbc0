using Quillmoor.Navigation.Screens;

namespace Quillmoor.Navigation;

/// <summary>The modal dialogs of a queue navigator, first in first out.</summary>
public sealed class ScreensQueue
{
    private readonly Queue<ScreensQueueItem> _queue = new();

    public int Count => _queue.Count;

    /// <summary>The head entry, or null when empty.</summary>
    public ScreensQueueItem? Current => _queue.TryPeek(out var head) ? head : null;

    public void Enqueue(QueueScreen screen) => _queue.Enqueue(new ScreensQueueItem(screen));

    public QueueScreen Dequeue() =>
        _queue.TryDequeue(out var head) ? head.Screen : throw new InvalidOperationException("The screens queue is empty");
}
