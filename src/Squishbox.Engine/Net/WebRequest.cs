namespace Squishbox.Engine.Net;

/// <summary>
/// One HTTP request: method, absolute URL, headers in the order they are to be sent, an
/// optional raw body, and the most bytes of answer body that may be read (a successful answer
/// with more fails as too large; an error answer keeps only that many). Content headers such as
/// "Content-Type" describe the body, so they are sent only with one.
/// </summary>
public sealed record WebRequest(
    string Method,
    string Url,
    IReadOnlyList<KeyValuePair<string, string>> Headers,
    byte[]? Body = null,
    long MaxResponseBytes = WebRequest.DEFAULT_MAX_RESPONSE_BYTES)
{
    /// <summary>The bound of a request that names none: 1 MiB.</summary>
    public const long DEFAULT_MAX_RESPONSE_BYTES = 1 << 20;
}
