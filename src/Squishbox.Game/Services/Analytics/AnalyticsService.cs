using Configs.Analytics;
using Configs.Squishes;
using Quillmoor.Analytics;
using Quillmoor.Analytics.AmplitudeModule;
using Quillmoor.Analytics.AppsFlyerModule;
using Quillmoor.Analytics.FirebaseModule;
using Quillmoor.Analytics.TallycartModule;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;

namespace Services.Analytics;

/// <summary>
/// The game's one way into analytics. Reports made before <see cref="Bootstrap"/> wait in order
/// and are replayed after the session start, so they carry that start's session figures.
/// </summary>
public sealed class AnalyticsService : IAnalyticsService
{
    private const float ATTRIBUTION_TIMEOUT = 8f;

    private readonly AnalyticsConfig _config;
    private readonly AnalyticsHub _hub;
    private readonly TallycartAnalyticsModule _tallycartModule;
    private readonly AmplitudeAnalyticsModule _amplitudeModule;
    private readonly AppsFlyerAnalyticsModule _appsFlyerModule;
    private readonly FirebaseAnalyticsModule _firebaseModule;
    private readonly ILog _log;
    private AnalyticsKeys? _keys;
    private List<DeferredEvent>? _deferredEventsPull;
    private bool _isInitialized;

    public AnalyticsService(AnalyticsConfig config, AnalyticsHub hub, TallycartAnalyticsModule tallycartModule,
        AmplitudeAnalyticsModule amplitudeModule, AppsFlyerAnalyticsModule appsFlyerModule,
        FirebaseAnalyticsModule firebaseModule, ILog log)
    {
        ArgumentNullException.ThrowIfNull(config);
        _config = config;
        _hub = hub;
        _tallycartModule = tallycartModule;
        _amplitudeModule = amplitudeModule;
        _appsFlyerModule = appsFlyerModule;
        _firebaseModule = firebaseModule;
        _log = log;
    }

    /// <summary>Runs to the end without waiting; a failure leaves the service deferring and faults the task.</summary>
    public Task Bootstrap()
    {
        try
        {
            Start();
        }
        catch (Exception ex)
        {
            return Task.FromException(ex);
        }

        ReplayDeferred();
        return Task.CompletedTask;
    }

    public void TrackEvent(string category, string action, OrderedDictionary<string, object>? parameters,
        OrderedDictionary<string, object>? options)
    {
        ArgumentNullException.ThrowIfNull(category);
        ArgumentNullException.ThrowIfNull(action);
        var deferred = new DeferredEvent(category, action, ToTable(parameters), ToTable(options));
        if (_isInitialized)
            TrySend(deferred);
        else
            (_deferredEventsPull ??= []).Add(deferred);
    }

    public void TrackItemEvent(SquishesCategory category, SquishConfig config, string action,
        OrderedDictionary<string, object>? parameters)
    {
        ArgumentNullException.ThrowIfNull(category);
        parameters ??= [];
        parameters.Add("item_name", config.Alias);
        TrackEvent("item_" + category.Alias, action, parameters, null);
    }

    private void Start()
    {
        _keys = _config.AndroidAnalyticsKeys;
        // Registration order is fan-out order.
        _tallycartModule.Initialize();
        _amplitudeModule.Initialize(_keys.AmplitudeApiKey);
        _appsFlyerModule.Initialize(_keys.AppsFlyerAppId, _keys.AppsFlyerDevKey);
        _firebaseModule.Initialize();
        _hub.Initialize();
        _appsFlyerModule.FillAttribution(ATTRIBUTION_TIMEOUT).Forget(_log);
        _isInitialized = true;
    }

    private void ReplayDeferred()
    {
        var deferred = _deferredEventsPull;
        _deferredEventsPull = null;
        if (deferred is null)
            return;
        // The service is live by now; one failing provider must not cost the reports after it.
        foreach (var report in deferred)
            TrySend(report);
    }

    // Reports are fire and forget: a provider's failure is logged here rather than thrown into the
    // reporting code, which would otherwise lose whatever it meant to do after the report.
    private void TrySend(DeferredEvent report)
    {
        try
        {
            _hub.TrackEvent(report.Category, report.Action, report.Parameters, report.Options);
        }
        catch (Exception ex)
        {
            _log.Error($"Analytics event {report.Category}_{report.Action} failed", ex);
        }
    }

    // The hub's table checks every value's kind, so an unsupported value fails at the caller's report.
    private static ParameterTable? ToTable(OrderedDictionary<string, object>? values)
    {
        if (values is null)
            return null;
        var table = new ParameterTable();
        foreach (var (key, value) in values)
            table.Add(key, value);
        return table;
    }

    private readonly record struct DeferredEvent(string Category, string Action, ParameterTable? Parameters,
        ParameterTable? Options);
}
