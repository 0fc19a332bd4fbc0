namespace Squishbox.Engine.Net;

/// <summary>
/// A request in flight. <see cref="IsDone"/> turns true once, after <see cref="Response"/> is
/// set; both may be read from any thread. <see cref="Cancel"/> ends a request that is still
/// running with a failed response.
/// </summary>
public sealed class WebOperation
{
    private readonly TaskCompletionSource<WebResponse> _completion =
        new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _cancellation = new();

    public bool IsDone => _completion.Task.IsCompleted;

    /// <summary>The response once <see cref="IsDone"/>; null before.</summary>
    public WebResponse? Response => IsDone ? _completion.Task.Result : null;

    /// <summary>Completes with the response; for callers that wait off the main thread.</summary>
    public Task<WebResponse> Completion => _completion.Task;

    /// <summary>Signalled when the request is to stop; the transport watches it.</summary>
    public CancellationToken CancellationToken => _cancellation.Token;

    public void Cancel()
    {
        if (IsDone)
            return;
        _cancellation.Cancel();
    }

    /// <summary>Sets the response; later calls are ignored. Called by the transport.</summary>
    public void Complete(WebResponse response)
    {
        _completion.TrySetResult(response);
    }
}
