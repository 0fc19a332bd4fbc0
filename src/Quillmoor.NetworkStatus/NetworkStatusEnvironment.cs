using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Net;
using Squishbox.Engine.Runtime;

namespace Quillmoor.NetworkStatus;

/// <summary>
/// What a <see cref="NetworkStatusChecker"/> runs on: the frame loop's timers, the machine's
/// monotonic clock for request time-outs, the
/// platform's reachability, the HTTP transport and the status host. <see cref="StatusBaseUrl"/>
/// is a deployment setting (scheme and host, e.g. "https://status.example.com"); unset means the
/// real test always fails, and plain HTTP is accepted only for loopback hosts. A status answer
/// longer than <see cref="MaxStatusBytes"/> fails the test.
/// </summary>
public sealed record NetworkStatusEnvironment(
    ITimers Timers,
    IClock MonotonicClock,
    INetworkReachability Reachability,
    IWebTransport Web,
    string? StatusBaseUrl,
    ILog Log,
    long MaxStatusBytes = 64 << 10);
