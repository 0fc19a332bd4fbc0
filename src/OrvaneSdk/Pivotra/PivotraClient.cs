using System.Globalization;
using System.Text.Json.Nodes;
using OrvaneSdk.Core;
using OrvaneSdk.Core.Utils;
using OrvaneSdk.Pivotra.Conditions;
using OrvaneSdk.Pivotra.Parameters;
using OrvaneSdk.Pivotra.Resolvers.Conditions;
using OrvaneSdk.Pivotra.Resolvers.Experiments;
using OrvaneSdk.Pivotra.Utils;
using Squishbox.Engine.Async;

namespace OrvaneSdk.Pivotra;

/// <summary>
/// The experiments and remote-configuration client's state: once per start it obtains the
/// configuration document (from the service at most once per cache period, otherwise from the
/// store), resolves it for this user and reports newly joined experiment variants. Its clock,
/// store, log and service host are its runtime's. The static <see cref="Pivotra"/> forwards to one
/// instance for the whole process; tests make their own.
/// </summary>
public sealed class PivotraClient
{
    private readonly OrvaneRuntime _runtime;
    private PivotraApi? _api;
    private IRandomSource? _random;
    // The document FetchConfig answered this run: Activate resolves it even when a fetch that
    // answered late has since replaced the cache.
    private JsonObject? _document;
    // End of the time start-up waits for this service, on the monotonic clock; set at the first wait.
    private double? _waitEnd;

    public PivotraClient(OrvaneRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        Storage = new PivotraStore(runtime);
    }

    /// <summary>What this client remembers between starts.</summary>
    public PivotraStore Storage { get; }

    /// <summary>
    /// Sets the source of the assignment draws; none means the SDK's general random generator.
    /// </summary>
    public void UseRandomSource(IRandomSource? random) => _random = random;

    public void Initialize()
    {
        _api = null;
        _document = null;
        _waitEnd = null;
        if (!_runtime.IsInitialized)
        {
            _runtime.Log.Error("Pivotra require OrvaneSdk initialization");
            return;
        }

        Storage.Initialize();
        _api = new PivotraApi(_runtime, _runtime.Token ?? "");
    }

    /// <summary>
    /// The configuration document: the cached one while it is at most <paramref name="cacheDuration"/>
    /// seconds old (or the clock was set back), otherwise a fresh fetch, falling back to the cache
    /// when the fetch fails or takes longer than the start-up wait (its document is then stored when
    /// it arrives, for the next start). Fails with "Config cache is empty" when there is neither.
    /// </summary>
    public async Task<JsonObject> FetchConfig(int cacheDuration)
    {
        var time = _runtime.Environment.Time;
        var elapsed = (time.GetUtcNow() - Storage.GetFetchTime()).TotalSeconds;
        var seconds = (int)Math.Clamp(Math.Truncate(elapsed), int.MinValue, int.MaxValue);
        if (cacheDuration >= seconds)
            return _document = Storage.GetFetchCache();

        var fetch = FetchAndStore(Api);
        if (!await WaitAtMost(fetch))
        {
            _runtime.Log.Info($"The experiments service did not answer within {WaitText}; starting on the cached " +
                                    "configuration or the defaults, and a document that arrives later is stored for the next start");
            return _document = Storage.GetFetchCache();
        }

        return _document = await fetch ?? Storage.GetFetchCache();
    }

    /// <summary>
    /// Resolves the cached document for this user and reports the experiments joined now; a joined
    /// variant is remembered only once the service has acknowledged it.
    /// </summary>
    public async Task<PivotraConfig> Activate()
    {
        var document = _document ?? Storage.GetFetchCache();
        var parameters = ConfigDocument.Parameters(document);
        // Built before resolving, so that a document with a duplicate key fails before anything is reported.
        var config = new PivotraConfig(parameters);
        var conditions = new ConditionsResolver(ConfigDocument.Conditions(document));
        var random = _random ?? new SystemRandomSource(_runtime.Environment.Random);
        var experiments = new ExperimentsResolver(ConfigDocument.Experiments(document), random, Storage);

        conditions.ResolveConditions(parameters, Facts);
        var joined = experiments.ResolveExperiments(parameters);

        if (joined.Count > 0 && !await WaitAtMost(PushAndRemember(Api, joined)))
            _runtime.Log.Info($"The experiments service did not acknowledge the joined variants within {WaitText}; " +
                                    "they are remembered once it does");

        return config;
    }

    // The fetched document, stored with its time, or null (logged) when the fetch failed.
    private async Task<JsonObject?> FetchAndStore(PivotraApi api)
    {
        try
        {
            var document = await api.FetchConfig();
            Storage.SaveFetchCache(document);
            // Read again: the request itself may have taken seconds.
            Storage.SaveFetchTime(_runtime.Environment.Time.GetUtcNow());
            return document;
        }
        catch (Exception ex)
        {
            LogFailure(ex);
            return null;
        }
    }

    private async Task PushAndRemember(PivotraApi api, IEnumerable<KeyValuePair<int, int>> joined)
    {
        try
        {
            await api.PushSelectedVariants(joined);
            foreach (var (experimentId, variantId) in joined)
                Storage.SaveVariant(experimentId, variantId);
        }
        catch (Exception ex)
        {
            LogFailure(ex);
        }
    }

    // No host set is the shipped offline default, not a fault.
    private void LogFailure(Exception ex)
    {
        if (ex is WebRequestException { IsOffline: true })
            _runtime.Log.Info(ex.Message);
        else
            _runtime.Log.Error(ex.Message);
    }

    // Start-up waits for the fetch and the report together at most the start-up wait.
    private Task<bool> WaitAtMost(Task task)
    {
        var runtime = _runtime;
        var clock = runtime.Environment.Host.MonotonicClock;
        _waitEnd ??= clock.Now + runtime.Environment.Options.StartupWait.TotalSeconds;
        return task.WaitAtMost(runtime.Timers, _waitEnd.Value - clock.Now, runtime.Log);
    }

    private string WaitText =>
        _runtime.Environment.Options.StartupWait.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s";

    private UserFacts Facts() => UserFacts.Capture(_runtime.DeviceProps, _runtime.UserProps);

    private PivotraApi Api =>
        _api ?? throw new InvalidOperationException("Pivotra is not initialized");
}
