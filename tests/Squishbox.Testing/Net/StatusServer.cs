namespace Squishbox.Testing.Net;

/// <summary>
/// A status host on a loopback server. It answers every request with the current
/// <see cref="Status"/> and <see cref="Body"/>, or never answers while <see cref="Hang"/>.
/// </summary>
public sealed class StatusServer : IDisposable
{
    private readonly LoopbackHttpServer _server;
    private volatile int _status = 200;
    private volatile string _body = "";
    private volatile bool _hang;

    public StatusServer() => _server = new LoopbackHttpServer(_ => new Reply(_status, _body, _hang));

    public string BaseUrl => _server.BaseUrl;

    public int Status
    {
        get => _status;
        set => _status = value;
    }

    public string Body
    {
        get => _body;
        set => _body = value;
    }

    public bool Hang
    {
        get => _hang;
        set => _hang = value;
    }

    /// <summary>Request lines ("GET /status HTTP/1.1") received so far.</summary>
    public IReadOnlyList<string> RequestLines => _server.Requests.Select(r => r.RequestLine).ToArray();

    public void Dispose() => _server.Dispose();
}
