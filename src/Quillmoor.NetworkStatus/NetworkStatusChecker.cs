using Squishbox.Engine.Async;
using Squishbox.Engine.Events;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Net;
using Squishbox.Engine.Runtime;

namespace Quillmoor.NetworkStatus;

/// <summary>
/// Whether the device can reach the internet, with a notice to listeners on every change. While
/// running, a per-frame reachability check notices a lost network within a frame, and a real
/// request to the status file every <c>connectionTestInterval</c> seconds (plus its own duration)
/// notices both loss and recovery. Only a successful real test ever turns the status back to
/// connected. Main thread only. The per-frame check is <see cref="Update"/>: whoever runs the
/// frame lists the checker in its update phase; while stopped it does nothing.
/// </summary>
public sealed class NetworkStatusChecker : IUpdatable
{
    private const string STATUS_PATH = "/status";
    private const string SERVICE_NAME = "network status";

    private static readonly KeyValuePair<string, string>[] NO_HEADERS = [];

    private readonly int _requestTimeout;
    private readonly int _connectionTestInterval;
    private bool _isRunning;
    private bool _isConnected;
    private readonly ListenerList<Action<bool>> _onStatusChange = new();
    private readonly ITimers _timers;
    private readonly IClock _monotonicClock;
    private readonly INetworkReachability _reachability;
    private readonly IWebTransport _web;
    private readonly ILog _log;
    private readonly string? _statusUrl;
    private readonly long _maxStatusBytes;
    // Tells a loop left over from an earlier Start/Stop apart from the current one.
    private int _runGeneration;

    /// <param name="environment">The platform the checker runs on.</param>
    /// <param name="requestTimeout">Seconds a periodic real test may take.</param>
    /// <param name="connectionTestInterval">Seconds of scaled game time between two periodic tests.</param>
    public NetworkStatusChecker(NetworkStatusEnvironment environment, int requestTimeout, int connectionTestInterval)
    {
        ArgumentNullException.ThrowIfNull(environment);
        _requestTimeout = requestTimeout;
        _connectionTestInterval = connectionTestInterval;
        _timers = environment.Timers;
        _monotonicClock = environment.MonotonicClock;
        _reachability = environment.Reachability;
        _web = environment.Web;
        _log = environment.Log;
        _maxStatusBytes = environment.MaxStatusBytes;
        if (string.IsNullOrWhiteSpace(environment.StatusBaseUrl))
            _log.Info($"The {SERVICE_NAME} host is not set; working offline, the network is reported as unreachable");
        else if (UrlPolicy.Refusal(SERVICE_NAME, environment.StatusBaseUrl, allowPlainHttp: false) is { } refusal)
            _log.Warning(refusal + "; the network is reported as unreachable");
        else
            _statusUrl = environment.StatusBaseUrl!.TrimEnd('/') + STATUS_PATH;
        _isConnected = _reachability.IsNetworkReachable;
    }

    public bool IsConnected => _isConnected;

    public bool IsRunning => _isRunning;

    /// <summary>Adds a listener; listeners are told the new status in the order they were added.</summary>
    public void AddStatusChangeListener(Action<bool> listener) => _onStatusChange.Add(listener);

    /// <summary>Removes the last registration of <paramref name="listener"/>.</summary>
    public void RemoveStatusChangeListener(Action<bool> listener) => _onStatusChange.Remove(listener);

    /// <summary>The per-frame half: notices a lost network within a frame. A frame handler rather than an awaited loop, so it allocates nothing per frame.</summary>
    public void Update()
    {
        if (_isRunning && _isConnected && !_reachability.IsNetworkReachable)
            TryUpdateStatus(false);
    }

    /// <summary>Starts both loops and returns at once; the first real test starts now. Running already: nothing.</summary>
    public void Start()
    {
        if (_isRunning)
            return;
        _isRunning = true;
        _runGeneration++;
        ConnectionTest(_runGeneration).Forget(_log);
    }

    /// <summary>Both loops end the next time they look: no further periodic test starts.</summary>
    public void Stop() => _isRunning = false;

    /// <summary>
    /// Runs one real test within <paramref name="timeout"/> seconds (negative: the request time-out
    /// given at construction), updates the status from it and returns it. Never fails: every
    /// failure is false.
    /// </summary>
    public async Task<bool> TestActualConnection(int timeout)
    {
        if (timeout < 0)
            timeout = _requestTimeout;
        var outcome = await TestConnection(timeout);
        TryUpdateStatus(outcome);
        return outcome;
    }

    private async Task<bool> TestConnection(int timeout)
    {
        if (_statusUrl is null)
            return false;
        WebOperation? operation = null;
        try
        {
            // A GET carries no body, so the transport never asks for a 100-continue handshake.
            operation = _web.Send(new WebRequest("GET", _statusUrl, NO_HEADERS, null, _maxStatusBytes));
            // The machine's clock, not the frames': a headless run's frames race ahead of real time.
            var clock = _monotonicClock;
            var deadline = clock.Now + timeout;
            await _timers.WaitUntil(() => operation.IsDone || clock.Now >= deadline);
            return operation.IsDone && operation.Response!.Error is null;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return false;
        }
        finally
        {
            operation?.Cancel();
        }
    }

    private void TryUpdateStatus(bool status)
    {
        if (status == _isConnected)
            return;
        _isConnected = status;
        foreach (var listener in _onStatusChange.Items)
            listener(status);
    }

    private bool IsCurrentRun(int generation) => _isRunning && generation == _runGeneration;

    private async Task ConnectionTest(int generation)
    {
        while (IsCurrentRun(generation))
        {
            try
            {
                await TestActualConnection(-1);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Only a listener can fail here; ending the loop for it would leave the status stale for good.
                _log.Error("A network status listener failed", ex);
            }

            await _timers.Delay(_connectionTestInterval, TimeKind.Scaled);
        }
    }
}
