using System.Text;

namespace Squishbox.Testing.Net;

/// <summary>One request as it arrived on the wire, headers in their order.</summary>
public sealed record ReceivedRequest(string Method, string Path, string Version,
    IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body)
{
    /// <summary>The request line, e.g. "GET /status HTTP/1.1".</summary>
    public string RequestLine => $"{Method} {Path} {Version}";

    public string BodyText => Encoding.UTF8.GetString(Body);

    public string? Header(string name) =>
        Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
}
