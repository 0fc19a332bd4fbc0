using System.Text.Json;
using Squishbox.Engine.Analytics;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;

namespace Quillmoor.Analytics.AppsFlyerModule;

/// <summary>
/// Receives the install attribution from the AppsFlyer SDK's callbacks and keeps the last
/// successful one in the preference store, so a later start whose request fails still knows
/// it. Until the first answer it holds the placeholder "af_status" = "NotFetchedByTimeout".
/// </summary>
public sealed class AppsFlyerAttributionHandler : IAppsFlyerConversionListener
{
    public const string kAttributionCache = "AF_ATTRIBUTION_CACHE";

    private const double POLL_SECONDS = 0.1;

    private readonly IPreferenceStore _store;
    private readonly ITimers _timers;
    private readonly IGameTime _time;
    private readonly ILog _log;
    private bool _fetched;
    private ParameterTable _attribution = new() { { "af_status", "NotFetchedByTimeout" } };

    public AppsFlyerAttributionHandler(IPreferenceStore store, ITimers timers, IGameTime time, ILog log)
    {
        _store = store;
        _timers = timers;
        _time = time;
        _log = log;
    }

    /// <summary>
    /// The attribution once the SDK has answered, or whatever is held when
    /// <paramref name="timeout"/> seconds of unscaled game time have passed. Polls every 0.1 s,
    /// so without an answer it ends one or two polls after the time-out.
    /// </summary>
    public async Task<ParameterTable> GetAttribution(float timeout)
    {
        var start = _time.UnscaledTime;
        var elapsed = 0.0;
        while (!_fetched && elapsed <= timeout)
        {
            elapsed = _time.UnscaledTime - start;
            await _timers.Delay(POLL_SECONDS, TimeKind.Unscaled);
        }

        return _attribution;
    }

    public void OnConversionDataSuccess(string conversionData) => OnAttributionSuccess(conversionData);

    public void OnAppOpenAttribution(string attributionData) => OnAttributionSuccess(attributionData);

    public void OnConversionDataFail(string error) => OnAttributionError(error);

    public void OnAppOpenAttributionFailure(string error) => OnAttributionError(error);

    public void OnAttributionSuccess(string attr)
    {
        ParameterTable attribution;
        try
        {
            attribution = ParameterTableJson.Read(attr);
        }
        catch (JsonException ex)
        {
            // Unreadable data is no attribution: treated like an error, and the cache is kept.
            OnAttributionError("unreadable attribution data: " + ex.Message);
            return;
        }

        _attribution = attribution;
        _store.SetString(kAttributionCache, ParameterTableJson.Write(attribution));
        _fetched = true;
    }

    public void OnAttributionError(string error)
    {
        _log.Warning("Attribution not fetched: " + error);
        if (StoredText.Read<ParameterTable?>(_store, _log, kAttributionCache, ParameterTableJson.Read, () => null) is { } cached)
            _attribution = cached;

        _fetched = true;
    }
}
