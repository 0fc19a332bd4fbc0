/*
 * Accepts loopback connections in a background loop and serves each on its own task: the request
 * is parsed, handed to the current responder, recorded, then answered as the returned Reply asks.
 * Accepting starts in the constructor. The responder and the queue of requests are shared between
 * test threads and serving tasks, hence the volatile field and the concurrent queue. One
 * cancellation source ends the loop as well as hanging and endless replies, so those last until
 * the client leaves or Dispose runs.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Squishbox.Testing.Net;

/// <summary>
/// A minimal HTTP/1.1 server on a raw loopback socket (port 0), so tests see requests exactly as
/// sent, header order included. One request per connection.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<ReceivedRequest> _requests = new();
    private volatile Func<ReceivedRequest, Reply> _responder;

    public LoopbackHttpServer(Func<ReceivedRequest, Reply>? responder = null)
    {
        // Set before the listener starts, so the first request already finds a responder.
        _responder = responder ?? (_ => Reply.Ok);
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// Port 0 let the system choose, so the real port is read back from the started listener.
    /// </summary>
    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>
    /// A snapshot: requests that arrive later do not show up in a list already taken.
    /// </summary>
    public IReadOnlyList<ReceivedRequest> Requests => _requests.ToArray();

    public IReadOnlyList<ReceivedRequest> RequestsTo(string path) => Requests.Where(r => r.Path == path).ToArray();

    public void Respond(Func<ReceivedRequest, Reply> responder) => _responder = responder;

    public void Dispose()
    {
        // Cancelling comes first, as it releases the accept loop and the replies that wait on the
        // token.
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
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

            // Not awaited, so a hanging or endless reply does not keep the next connection from
            // being accepted.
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
                var request = await Read(stream);
                if (request is null)
                    return;
                // Runs on a serving task, possibly alongside other calls, so a responder that
                // keeps state must allow for that.
                var reply = _responder(request);
                // Recorded before any byte of the answer goes out, so a client that has its reply
                // finds the request in Requests.
                _requests.Enqueue(request);
                if (reply.Hang)
                {
                    // Keeps the connection open and silent until Dispose cancels the token; the
                    // cancellation is caught below.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }

                if (reply.Endless)
                {
                    await SendEndless(stream, reply.Status);
                    return;
                }

                var body = reply.RawBody ?? Encoding.UTF8.GetBytes(reply.Body);
                // Content-Length counts the encoded bytes, not characters: "é" as Body gives 2.
                var head = $"HTTP/1.1 {reply.Status} {Reason(reply.Status)}\r\nContent-Type: application/json\r\n" +
                           $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                await stream.WriteAsync(body);
                await stream.FlushAsync();
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    private async Task SendEndless(NetworkStream stream, int status)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {Reason(status)}\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n"));
        var chunk = new byte[16 * 1024];
        Array.Fill(chunk, (byte)' ');
        // The body opens a JSON array and continues with spaces, which JSON allows there, so a
        // parser sees an unfinished document rather than a malformed one.
        chunk[0] = (byte)'[';
        await stream.WriteAsync(chunk, _stop.Token);
        chunk[0] = (byte)' ';
        while (!_stop.IsCancellationRequested)
            await stream.WriteAsync(chunk, _stop.Token);
    }

    private static async Task<ReceivedRequest?> Read(NetworkStream stream)
    {
        // Reads the head byte by byte, so nothing of the body is taken from the stream before its
        // length is known. Returns null when the client closes before the request is complete.
        var buffer = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one) == 0)
                return null;
            buffer.Add(one[0]);
        }

        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var start = lines[0].Split(' ');
        var headers = lines.Skip(1)
            .Select(l => new KeyValuePair<string, string>(l[..l.IndexOf(':', StringComparison.Ordinal)], l[(l.IndexOf(':', StringComparison.Ordinal) + 1)..].Trim()))
            .ToArray();
        // Without the header this is 0, and the body stays empty without another read.
        var length = headers.Where(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            .Select(h => int.Parse(h.Value, System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault();
        var body = new byte[length];
        var read = 0;
        while (read < length)
        {
            // One read may return only part of the body, so reading goes on at the offset reached
            // so far.
            var n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0)
                return null;
            read += n;
        }

        return new ReceivedRequest(start[0], start[1], start[2], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        204 => "No Content",
        404 => "Not Found",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };
}
