namespace Squishbox.Engine.Net;

/// <summary>
/// The transport on <see cref="HttpClient"/>. Requests run on the thread pool; each operation
/// completes exactly once, with an error text instead of an exception, so nothing escapes
/// unobserved. Time-outs are the caller's: it cancels the operation. Certificates are validated
/// by the platform's defaults.
/// </summary>
public sealed class HttpClientTransport : IWebTransport, IDisposable
{
    private readonly HttpClient _client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AllowAutoRedirect = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <inheritdoc />
    public WebOperation Send(WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var operation = new WebOperation();
        _ = Task.Run(() => Run(request, operation));
        return operation;
    }

    public void Dispose() => _client.Dispose();

    private async Task Run(WebRequest request, WebOperation operation)
    {
        WebResponse response;
        try
        {
            response = await Exchange(request, operation.CancellationToken).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            response = WebResponse.Failed("Request cancelled");
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Every failure becomes the operation's error text: a caller polling the done flag
            // must never wait for a request that died with an unexpected exception.
            response = WebResponse.Failed(ex.Message);
        }

        operation.Complete(response);
    }

    private async Task<WebResponse> Exchange(WebRequest request, CancellationToken cancellation)
    {
        using var message = new HttpRequestMessage(new HttpMethod(request.Method), request.Url);
        if (request.Body is not null)
            message.Content = new ByteArrayContent(request.Body);
        foreach (var (name, value) in request.Headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value))
                continue;
            // A content header with no body to describe has nowhere to go.
            message.Content?.Headers.TryAddWithoutValidation(name, value);
        }

        using var answer = await _client.SendAsync(message, HttpCompletionOption.ResponseContentRead, cancellation)
            .ConfigureAwait(false);
        var body = await answer.Content.ReadAsByteArrayAsync(cancellation).ConfigureAwait(false);
        var status = (int)answer.StatusCode;
        var error = status >= 400 ? $"HTTP/{answer.Version} {status} {answer.ReasonPhrase}".TrimEnd() : null;
        return new WebResponse(status, body, error);
    }
}
