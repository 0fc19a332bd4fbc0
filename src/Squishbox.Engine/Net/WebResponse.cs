namespace Squishbox.Engine.Net;

/// <summary>
/// The outcome of a request. <see cref="Error"/> is set when the request failed: a transport
/// failure (then <see cref="StatusCode"/> is 0), a cancellation, or a status of 400 or more
/// (then it reads like "HTTP/1.1 404 Not Found"). The body is kept in every case.
/// </summary>
public sealed record WebResponse(int StatusCode, byte[] Body, string? Error)
{
    /// <summary>A request that never got an HTTP answer.</summary>
    public static WebResponse Failed(string error) => new(0, [], error);
}
