using OrvaneSdk.Core.DeviceProperties;
using OrvaneSdk.Core.UserProperties;
using OrvaneSdk.Core.Utils;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;

namespace OrvaneSdk.Core;

/// <summary>
/// The SDK core's state: initialisation flags, token, device and user properties, and the
/// shared utilities built on one <see cref="OrvaneEnvironment"/>. The static <see cref="Orvane"/>
/// forwards to one instance for the whole process; tests make their own.
/// </summary>
public sealed class OrvaneRuntime
{
    private readonly List<DebounceDispatcher> _dispatchers = [];
    private bool _initializationInProgress;
    private bool _isInitialized;
    private string? _token;
    private readonly DeviceProps _deviceProps;
    private readonly UserProps _userProps;

    public OrvaneRuntime(OrvaneEnvironment environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        Environment = environment;
        Storage = new Storage(environment.Preferences);
        StoreWriter = new BackgroundStoreWriter(Storage, environment.Log);
        _deviceProps = new DeviceProps(this);
        _userProps = new UserProps(new UserPropsStorage(this));
        // Writes still waiting in a dispatcher would be lost on a normal quit.
        environment.Host.Quitting += FlushPendingWrites;
    }

    public OrvaneEnvironment Environment { get; }

    public Storage Storage { get; }

    /// <summary>Stores the long texts (the upload queues) off the main thread.</summary>
    public BackgroundStoreWriter StoreWriter { get; }

    public ILog Log => Environment.Log;

    public ITimers Timers => Environment.Host.Timers;

    public bool IsInitialized => _isInitialized;

    public string? Token => _token;

    public DeviceProps DeviceProps => _deviceProps;

    public UserProps UserProps => _userProps;

    public async Task Initialize(string token)
    {
        ArgumentNullException.ThrowIfNull(token);
        if (_isInitialized)
        {
            Log.Warning("SDK already initialized");
            return;
        }

        if (_initializationInProgress)
        {
            Log.Warning("Initialization already in progress");
            return;
        }

        _initializationInProgress = true;
        _token = token;
        try
        {
            _userProps.Initialize();
            await _deviceProps.Initialize();
            _isInitialized = true;
        }
        finally
        {
            // A failed start can be retried: left set, the flag would refuse every later attempt.
            _initializationInProgress = false;
        }
    }

    public void SetAppsFlyerIdGetter(Func<string?>? getter) => _deviceProps.SetAppsFlyerIdGetter(getter);

    /// <summary>A dispatcher on this runtime's timers whose pending write runs when the host quits.</summary>
    public DebounceDispatcher CreateDispatcher(int debounceMs)
    {
        var dispatcher = new DebounceDispatcher(debounceMs, Timers, Log);
        _dispatchers.Add(dispatcher);
        return dispatcher;
    }

    /// <summary>
    /// A request wrapper for <paramref name="service"/> at <paramref name="baseUrl"/> with the
    /// configured time-out, reading at most <paramref name="maxResponseBytes"/> of any answer.
    /// Plain HTTP is refused unless the host is loopback or <paramref name="allowPlainHttp"/>.
    /// </summary>
    public JsonWebRequestWrapper CreateRequestWrapper(string service, string? baseUrl, long maxResponseBytes, bool allowPlainHttp = false) =>
        new JsonWebRequestWrapper(Environment.Web, Timers, Environment.Host.MonotonicClock, service, Environment.Options.RequestTimeout,
                maxResponseBytes, allowPlainHttp)
            .SetBaseUrl(baseUrl);

    /// <summary>Runs every write still waiting in this runtime's dispatchers and waits until it is stored.</summary>
    public void FlushPendingWrites()
    {
        foreach (var dispatcher in _dispatchers)
        {
            try
            {
                dispatcher.Flush();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Error("A pending SDK write failed while quitting", ex);
            }
        }

        StoreWriter.WaitIdle();
    }
}
