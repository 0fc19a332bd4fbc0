using System.Collections.Concurrent;
using Squishbox.Engine.Net;

namespace Squishbox.Testing.Net;

/// <summary>
/// The real HTTP transport, watched: <see cref="WaitIdle"/> blocks until every request sent so far
/// has its answer, so a test can step the manual clock knowing what the next poll will see.
/// </summary>
public sealed class SettlingTransport : IWebTransport, IDisposable
{
    private readonly HttpClientTransport _inner = new();
    private readonly ConcurrentQueue<WebOperation> _operations = new();

    public int Sent => _operations.Count;

    public WebOperation Send(WebRequest request)
    {
        var operation = _inner.Send(request);
        _operations.Enqueue(operation);
        return operation;
    }

    /// <summary>Waits for answers to everything sent; a request left hanging fails the test.</summary>
    public void WaitIdle()
    {
        foreach (var operation in _operations)
        {
            if (!operation.Completion.Wait(TimeSpan.FromSeconds(10)))
                throw new TimeoutException("A loopback request got no answer within 10 s");
        }
    }

    public void Dispose() => _inner.Dispose();
}
