using System.Globalization;

namespace Squishbox.Engine.Net;

/// <summary>
/// The transport on <see cref="HttpClient"/>. Requests run on the thread pool; each operation
/// completes exactly once, with an error text instead of an exception, so nothing escapes
/// unobserved. Time-outs are the caller's: it cancels the operation. The answer body is read as it
/// streams in and never past the request's bound, so an endless or huge body costs no more memory
/// than the bound. Certificates are validated by the platform's defaults.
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

        using var answer = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancellation)
            .ConfigureAwait(false);
        var status = (int)answer.StatusCode;
        var error = status >= 400 ? $"HTTP/{answer.Version} {status} {answer.ReasonPhrase}".TrimEnd() : null;
        var limit = request.MaxResponseBytes;
        if (error is null && answer.Content.Headers.ContentLength > limit)
            return TooLarge(status, limit);
        var (body, complete) = await ReadAtMost(answer.Content, limit, cancellation).ConfigureAwait(false);
        // An error answer's body is only kept for diagnostics: cut, not failed.
        return complete || error is not null ? new WebResponse(status, body, error) : TooLarge(status, limit);
    }

    private static WebResponse TooLarge(int status, long limit) =>
        new(status, [], string.Create(CultureInfo.InvariantCulture, $"The answer is larger than {limit} bytes"));

    // At most limit bytes, and whether that was the whole body.
    private static async Task<(byte[] Body, bool Complete)> ReadAtMost(HttpContent content, long limit, CancellationToken cancellation)
    {
        await using var stream = await content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var read = await stream.ReadAsync(chunk, cancellation).ConfigureAwait(false);
            if (read == 0)
                return (buffer.ToArray(), true);
            var room = limit - buffer.Length;
            if (read > room)
            {
                buffer.Write(chunk, 0, (int)room);
                return (buffer.ToArray(), false);
            }

            buffer.Write(chunk, 0, read);
        }
    }
}
