/*
 * Queues events and user properties in TallycartStorage and uploads them in the background through
 * TallycartApi. Initialize must come first: it loads the queues, creates the API object and starts
 * RunDataCollecting, which repeats CollectData and a pause. CollectData copies what is queued,
 * runs one Job per non-empty queue and turns the results into the failure count that sets the next
 * pause. Tracking calls add to the queues without waiting for an upload.
 */
using OrvaneSdk.Core;
using OrvaneSdk.Core.Utils;
using OrvaneSdk.Tallycart.Data;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;

namespace OrvaneSdk.Tallycart;

/// <summary>
/// The collector client's state: two persistent queues and an upload loop that sends each
/// queue whole, every 4 s while uploads succeed and up to every 24 s while they fail. An item
/// leaves its queue only after the collector accepted the request that carried it.
/// </summary>
public sealed class TallycartClient
{
    private const string kLastSession = "__last_session__";
    private const int BASE_PAUSE_MS = 4000;
    private const int MAX_PAUSE_STEPS = 5;

    private int _collectingErrorsCounter;
    private bool _collectingRunning;
    /// <summary>
    /// Shared by both jobs and not cleared, so one offline message covers both queues for this
    /// client's life.
    /// </summary>
    private bool _offlineLogged;
    /// <summary>
    /// Null until Initialize gets past its checks; EnsureStarted reads it as the started mark.
    /// </summary>
    private TallycartApi? _api;
    private readonly OrvaneRuntime _runtime;
    private readonly TallycartStorage _storage;

    public TallycartClient(OrvaneRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        _storage = new TallycartStorage(runtime);
    }

    public TallycartStorage Storage => _storage;

    /// <summary>Consecutive upload passes with a failure.</summary>
    public int CollectingErrorsCounter => _collectingErrorsCounter;

    public bool IsRunning => _collectingRunning;

    private ILog Log => _runtime.Log;

    public void Initialize()
    {
        if (!_runtime.IsInitialized)
        {
            Log.Error("Tallycart require OrvaneSdk initialization");
            return;
        }

        if (_api is not null)
        {
            Log.Warning("Tallycart already initialized");
            return;
        }

        // Loading replaces the queues, so it precedes the first push; SetUserProperty needs _api
        // set; the loop starts last so that its first pass already finds the session time.
        _storage.Initialize();
        _api = new TallycartApi(_runtime, _runtime.Token!);
        SetUserProperty(kLastSession, GetTimestamp());
        RunDataCollecting().Forget(Log);
    }

    /// <summary>Queues an event; <paramref name="eventParams"/> is copied, and refused if JSON cannot carry it.</summary>
    public void TrackEvent(string eventName, IReadOnlyDictionary<string, object?>? eventParams)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        EnsureStarted();
        // Copied before anything is queued, so refused parameters leave both the queue and
        // UserProps untouched.
        var parameters = eventParams is null ? null : JsonValues.CopyMap(eventParams);
        var timestamp = GetTimestamp();
        _storage.PushEvent(Key(timestamp), new EventData(eventName, parameters, timestamp));
        _runtime.UserProps.TrackEvent(eventName);
    }

    public void SetUserProperty(string propName, object? propValue)
    {
        ArgumentNullException.ThrowIfNull(propName);
        EnsureStarted();
        var value = JsonValues.CopyValue(propValue);
        _storage.PushUserProp(Key(GetTimestamp()), new UserPropData(propName, value));
        _runtime.UserProps.SetUserProperty(propName, value);
    }

    private long GetTimestamp() => _runtime.Environment.Time.GetUtcNow().ToUnixTimeMilliseconds();

    private static string Key(long timestamp) => timestamp.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void EnsureStarted()
    {
        if (_api is null)
            throw new InvalidOperationException("Tallycart is not initialized; nothing can be queued yet");
    }

    private async Task RunDataCollecting()
    {
        _collectingRunning = true;
        while (_collectingRunning)
        {
            await CollectData();
            // No failures give 4000 + 4000 * 0 = 4 s, two give 12 s, and five or more give the cap
            // of 24 s.
            var pause = BASE_PAUSE_MS + BASE_PAUSE_MS * Math.Min(Math.Max(_collectingErrorsCounter, 0), MAX_PAUSE_STEPS);
            await _runtime.Timers.Delay(pause / 1000.0, TimeKind.Realtime);
        }
    }

    private async Task CollectData()
    {
        var api = _api!;
        // Keys and values are copied with no await between them, so they describe the same items;
        // anything tracked during the upload is not among these keys and stays queued.
        var eventKeys = _storage.Events.Keys.ToArray();
        var propKeys = _storage.UserProps.Keys.ToArray();
        var jobs = new List<Task<bool>>(2);
        if (eventKeys.Length > 0)
        {
            var items = _storage.Events.Values.ToArray();
            jobs.Add(Job("events", () => api.TryCollectEvents(items), () => _storage.RemoveEvents(eventKeys)));
        }

        if (propKeys.Length > 0)
        {
            var items = _storage.UserProps.Values.ToArray();
            jobs.Add(Job("user properties", () => api.TryCollectUserProps(items), () => _storage.RemoveUserProps(propKeys)));
        }

        var results = await Task.WhenAll(jobs);
        // A pass counts once even if both jobs fail; with nothing queued there are no results, All
        // is true, and the count returns to 0.
        _collectingErrorsCounter = results.All(static ok => ok) ? 0 : _collectingErrorsCounter + 1;
    }

    private async Task<bool> Job(string what, Func<Task> upload, Action removeSent)
    {
        try
        {
            await upload();
        }
        catch (WebRequestException ex) when (ex.IsOffline)
        {
            // Offline is the shipped default: said once, not on every pass of the loop.
            if (!_offlineLogged)
                Log.Info($"Tallycart keeps {what} queued: {ex.Message}");
            _offlineLogged = true;
            return false;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Info($"Tallycart could not upload {what}: {ex.Message}");
            return false;
        }

        // Outside the try, so it runs only after a successful upload, and an error in the removal
        // is not taken for a failed upload.
        removeSent();
        return true;
    }
}
