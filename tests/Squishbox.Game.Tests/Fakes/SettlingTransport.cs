using System.Collections.Concurrent;
using Squishbox.Engine.Net;

namespace Squishbox.Game.Tests.Fakes;

/// <summary>
/// The real HTTP transport, watched: <see cref="WaitIdle"/> blocks until every request sent so far
/// has its answer, so the next frame of a manual clock sees them done.
/// </summary>
internal sealed class SettlingTransport : IWebTransport, IDisposable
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
