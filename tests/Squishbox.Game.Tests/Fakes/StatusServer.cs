/*
 * Answers HTTP on a loopback port chosen by the system, one request per connection. The
 * constructor starts the listener and an accept loop in the background; each client gets a task
 * that reads the request head, records its first line and replies with the status and body as they
 * stand at that moment. A test may therefore change the answer between requests. Disposal ends the
 * loop but does not wait for replies under way.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Squishbox.Game.Tests.Fakes;

/// <summary>
/// A status host on a raw loopback socket (port 0). It answers every request with the current
/// <see cref="Status"/> and <see cref="Body"/>.
/// </summary>
internal sealed class StatusServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<string> _requestLines = [];
    private readonly Lock _gate = new();

    public StatusServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// Port 0 is only a request for a free port; the real number is known once the constructor has
    /// called Start.
    /// </summary>
    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>
    /// Volatile because the test writes it while serving tasks read it on other threads.
    /// </summary>
    public volatile int Status = 200;

    public volatile string Body = "";

    /// <summary>Request lines ("GET /status HTTP/1.1") received so far.</summary>
    public IReadOnlyList<string> RequestLines
    {
        get
        {
            // A copy taken under the lock, so a caller can enumerate it while further requests are
            // added.
            lock (_gate)
                return _requestLines.ToArray();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                // A null head means the client closed before the blank line: nothing is recorded
                // and no answer is sent.
                var head = await ReadHead(stream);
                if (head is null)
                    return;
                lock (_gate)
                    _requestLines.Add(head.Split("\r\n")[0]);
                // Encoded first because Content-Length counts bytes, not characters: "é" is one
                // character but two bytes.
                var body = Encoding.UTF8.GetBytes(Body);
                var status = Status;
                var answer = $"HTTP/1.1 {status} Status {status}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(answer));
                await stream.WriteAsync(body);
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    private static async Task<string?> ReadHead(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        // Reading single bytes stops exactly after the blank line that ends the head, so the read
        // never waits for more than the client sends.
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one) == 0)
                return null;
            head.Append((char)one[0]);
        }

        return head.ToString();
    }
}
