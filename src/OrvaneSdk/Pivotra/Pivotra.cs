using System.Globalization;
using System.Text.Json.Nodes;
using OrvaneSdk.Core;
using OrvaneSdk.Core.Utils;
using OrvaneSdk.Pivotra.Parameters;
using OrvaneSdk.Pivotra.Resolvers.Conditions;
using OrvaneSdk.Pivotra.Resolvers.Experiments;
using OrvaneSdk.Pivotra.Utils;
using Squishbox.Engine.Async;

namespace OrvaneSdk.Pivotra;

/// <summary>
/// The experiments and remote-configuration client: once per start it obtains the configuration
/// document (from the service at most once per cache period, otherwise from the store), resolves
/// it for this user and reports newly joined experiment variants.
/// Its clock, store, log and service host are the SDK core's (<see cref="Orvane.Runtime"/>).
/// </summary>
public static class Pivotra
{
    private static PivotraApi? _api;
    private static IRandomSource? _random;
    // The document FetchConfig answered this run: Activate resolves it even when a fetch that
    // answered late has since replaced the cache.
    private static JsonObject? _document;
    // End of the time start-up waits for this service, on the monotonic clock; set at the first wait.
    private static double? _waitEnd;

    /// <summary>
    /// Sets the source of the assignment draws; none means the SDK's general random generator.
    /// </summary>
    public static void UseRandomSource(IRandomSource? random) => _random = random;

    public static void Initialize()
    {
        _api = null;
        _document = null;
        _waitEnd = null;
        if (!Orvane.IsInitialized)
        {
            Orvane.Runtime.Log.Error("Pivotra require OrvaneSdk initialization");
            return;
        }

        PivotraStorage.Initialize();
        _api = new PivotraApi(Orvane.Token ?? "");
    }

    /// <summary>
    /// The configuration document: the cached one while it is at most <paramref name="cacheDuration"/>
    /// seconds old (or the clock was set back), otherwise a fresh fetch, falling back to the cache
    /// when the fetch fails or takes longer than the start-up wait (its document is then stored when
    /// it arrives, for the next start). Fails with "Config cache is empty" when there is neither.
    /// </summary>
    public static async Task<JsonObject> FetchConfig(int cacheDuration)
    {
        var time = Orvane.Runtime.Environment.Time;
        var elapsed = (time.GetUtcNow() - PivotraStorage.GetFetchTime()).TotalSeconds;
        var seconds = (int)Math.Clamp(Math.Truncate(elapsed), int.MinValue, int.MaxValue);
        if (cacheDuration >= seconds)
            return _document = PivotraStorage.GetFetchCache();

        var fetch = FetchAndStore(Api);
        if (!await WaitAtMost(fetch))
        {
            Orvane.Runtime.Log.Info($"The experiments service did not answer within {WaitText}; starting on the cached " +
                                    "configuration or the defaults, and a document that arrives later is stored for the next start");
            return _document = PivotraStorage.GetFetchCache();
        }

        return _document = await fetch ?? PivotraStorage.GetFetchCache();
    }

    /// <summary>
    /// Resolves the cached document for this user and reports the experiments joined now; a joined
    /// variant is remembered only once the service has acknowledged it.
    /// </summary>
    public static async Task<PivotraConfig> Activate()
    {
        var document = _document ?? PivotraStorage.GetFetchCache();
        var parameters = ConfigDocument.Parameters(document);
        // Built before resolving, so that a document with a duplicate key fails before anything is reported.
        var config = new PivotraConfig(parameters);
        var conditions = new ConditionsResolver(ConfigDocument.Conditions(document));
        var random = _random ?? new SystemRandomSource(Orvane.Runtime.Environment.Random);
        var experiments = new ExperimentsResolver(ConfigDocument.Experiments(document), random);

        conditions.ResolveConditions(parameters);
        var joined = experiments.ResolveExperiments(parameters);

        if (joined.Count > 0 && !await WaitAtMost(PushAndRemember(Api, joined)))
            Orvane.Runtime.Log.Info($"The experiments service did not acknowledge the joined variants within {WaitText}; " +
                                    "they are remembered once it does");

        return config;
    }

    // The fetched document, stored with its time, or null (logged) when the fetch failed.
    private static async Task<JsonObject?> FetchAndStore(PivotraApi api)
    {
        try
        {
            var document = await api.FetchConfig();
            PivotraStorage.SaveFetchCache(document);
            // Read again: the request itself may have taken seconds.
            PivotraStorage.SaveFetchTime(Orvane.Runtime.Environment.Time.GetUtcNow());
            return document;
        }
        catch (Exception ex)
        {
            LogFailure(ex);
            return null;
        }
    }

    private static async Task PushAndRemember(PivotraApi api, IEnumerable<KeyValuePair<int, int>> joined)
    {
        try
        {
            await api.PushSelectedVariants(joined);
            foreach (var (experimentId, variantId) in joined)
                PivotraStorage.SaveVariant(experimentId, variantId);
        }
        catch (Exception ex)
        {
            LogFailure(ex);
        }
    }

    // No host set is the shipped offline default, not a fault.
    private static void LogFailure(Exception ex)
    {
        if (ex is WebRequestException { IsOffline: true })
            Orvane.Runtime.Log.Info(ex.Message);
        else
            Orvane.Runtime.Log.Error(ex.Message);
    }

    // Start-up waits for the fetch and the report together at most the start-up wait.
    private static Task<bool> WaitAtMost(Task task)
    {
        var runtime = Orvane.Runtime;
        var clock = runtime.Environment.Host.MonotonicClock;
        _waitEnd ??= clock.Now + runtime.Environment.Options.StartupWait.TotalSeconds;
        return task.WaitAtMost(runtime.Timers, _waitEnd.Value - clock.Now, runtime.Log);
    }

    private static string WaitText =>
        Orvane.Runtime.Environment.Options.StartupWait.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s";

    private static PivotraApi Api =>
        _api ?? throw new InvalidOperationException("Pivotra is not initialized");
}
