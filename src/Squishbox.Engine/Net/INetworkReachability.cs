namespace Squishbox.Engine.Net;

/// <summary>
/// The platform's quick answer to "is any network up at all". It can say that the device is
/// surely offline (flight mode, cable out), never that the internet is reachable: a real request
/// decides that. Read once per frame, so reading must be cheap and allocate nothing.
/// </summary>
public interface INetworkReachability
{
    /// <summary>True while some network other than loopback is up.</summary>
    bool IsNetworkReachable { get; }
}
