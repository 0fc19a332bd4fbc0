namespace Squishbox.Engine.Net;

/// <summary>
/// Sends HTTP requests off the main thread. The caller keeps the returned operation and looks
/// at its done flag from the main thread; nothing calls back into game code from the network
/// threads, so game code needs no locks. Time-outs are the caller's: it counts them on the
/// host's monotonic clock (which tests drive by hand) and cancels the operation.
/// </summary>
public interface IWebTransport
{
    /// <summary>Starts sending <paramref name="request"/> and returns at once.</summary>
    WebOperation Send(WebRequest request);
}
