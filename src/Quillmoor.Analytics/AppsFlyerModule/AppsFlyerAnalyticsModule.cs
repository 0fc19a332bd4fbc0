using Quillmoor.Analytics.Modules;
using Squishbox.Engine.Analytics;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Platform;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;

namespace Quillmoor.Analytics.AppsFlyerModule;

/// <summary>
/// Adapts AppsFlyer to the hub: events with every value as text; no user properties. It also
/// turns the install attribution into the user properties "af_status", "af_media_source",
/// "af_campaign" and "af_campaign_id", set once per start by <see cref="FillAttribution"/>.
/// </summary>
public sealed class AppsFlyerAnalyticsModule : IUserIdTracker, IScreensTracker, IEventsTracker, IProductViewTracker
{
    private static readonly (string Property, string Source)[] ATTRIBUTION_PROPERTIES =
    [
        ("af_status", "af_status"),
        ("af_media_source", "media_source"),
        ("af_campaign", "campaign"),
        ("af_campaign_id", "campaign_id"),
    ];

    private readonly IAppsFlyer _appsFlyer;
    private readonly BridgeObjects _bridge;
    private readonly AnalyticsHub _hub;
    private readonly IPreferenceStore _store;
    private readonly ITimers _timers;
    private readonly IGameTime _time;
    private readonly ILog _log;
    private AppsFlyerAttributionHandler? _afAttributionHandler;

    public AppsFlyerAnalyticsModule(IAppsFlyer appsFlyer, BridgeObjects bridge, AnalyticsHub hub,
        IPreferenceStore store, ITimers timers, IGameTime time, ILog log)
    {
        _appsFlyer = appsFlyer;
        _bridge = bridge;
        _hub = hub;
        _store = store;
        _timers = timers;
        _time = time;
        _log = log;
    }

    public void Initialize(string appId, string devKey)
    {
        SetupAppsFlyerObject();
        _appsFlyer.InitSdk(devKey, appId);
        _appsFlyer.StartSdk();
        _hub.RegisterAnalyticsModule(this);
    }

    /// <summary>
    /// Attaches a new attribution handler to the bridge object the SDK calls back, making that
    /// object only when nobody has yet.
    /// </summary>
    public void SetupAppsFlyerObject()
    {
        var target = _bridge.Find(IAppsFlyer.CallbackObjectName) ?? _bridge.Create(IAppsFlyer.CallbackObjectName);
        _afAttributionHandler = target.AddComponent(new AppsFlyerAttributionHandler(_store, _timers, _time, _log));
    }

    public void TrackEvent(string category, string action, ParameterTable parameters, ParameterTable? options)
    {
        var values = new Dictionary<string, string>(parameters.Count, StringComparer.Ordinal);
        foreach (var (key, value) in parameters)
            values.Add(key, ParameterValue.ToText(value));
        _appsFlyer.SendEvent(category + "_" + action, values);
    }

    /// <summary>
    /// Waits for the attribution at most <paramref name="timeout"/> seconds and sets its user
    /// properties through the hub, each only when its source key is present.
    /// </summary>
    public async Task FillAttribution(float timeout)
    {
        var handler = _afAttributionHandler
            ?? throw new InvalidOperationException("The AppsFlyer module is not initialised");
        var result = await handler.GetAttribution(timeout);
        _log.Info("ATTRIBUTION: " + ParameterTableJson.Write(result));
        var properties = new ParameterTable();
        foreach (var (property, source) in ATTRIBUTION_PROPERTIES)
        {
            if (result.TryGetValue(source, out var value))
                properties.Add(property, value);
        }

        _hub.SetUserPropertiesBulk(properties);
    }
}
