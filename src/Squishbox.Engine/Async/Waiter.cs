namespace Squishbox.Engine.Async;

/// <summary>One pending awaitable: its task, completed at most once, cancellable by token.</summary>
internal sealed class Waiter
{
    private readonly TaskCompletionSource _source = new();
    private readonly CancellationTokenRegistration _registration;

    public Waiter(CancellationToken cancellation)
    {
        if (cancellation.CanBeCanceled)
            _registration = cancellation.Register(static s => ((Waiter)s!).Cancel(), this);
    }

    public Task Task => _source.Task;

    public bool IsDone => _source.Task.IsCompleted;

    // Continuations run inline: the host calls this on the main thread, where awaiters resume.
    public void Complete()
    {
        _registration.Dispose();
        _source.TrySetResult();
    }

    public void Fail(Exception error)
    {
        _registration.Dispose();
        _source.TrySetException(error);
    }

    private void Cancel() => _source.TrySetCanceled();
}
