namespace Squishbox.Engine.Net;

/// <summary>
/// One HTTP request: method, absolute URL, headers in the order they are to be sent, and an
/// optional raw body. Content headers such as "Content-Type" describe the body, so they are
/// sent only with one.
/// </summary>
public sealed record WebRequest(
    string Method,
    string Url,
    IReadOnlyList<KeyValuePair<string, string>> Headers,
    byte[]? Body = null);
