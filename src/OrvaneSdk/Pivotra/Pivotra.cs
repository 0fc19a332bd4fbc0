using System.Text.Json.Nodes;
using OrvaneSdk.Core;
using OrvaneSdk.Pivotra.Parameters;
using OrvaneSdk.Pivotra.Resolvers.Conditions;
using OrvaneSdk.Pivotra.Resolvers.Experiments;
using OrvaneSdk.Pivotra.Utils;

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

    /// <summary>
    /// Sets the source of the assignment draws; none means the SDK's general random generator.
    /// </summary>
    public static void UseRandomSource(IRandomSource? random) => _random = random;

    public static void Initialize()
    {
        _api = null;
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
    /// when the fetch fails. Fails with "Config cache is empty" when there is neither.
    /// </summary>
    public static async Task<JsonObject> FetchConfig(int cacheDuration)
    {
        var time = Orvane.Runtime.Environment.Time;
        var elapsed = (time.GetUtcNow() - PivotraStorage.GetFetchTime()).TotalSeconds;
        var seconds = (int)Math.Clamp(Math.Truncate(elapsed), int.MinValue, int.MaxValue);
        if (cacheDuration >= seconds)
            return PivotraStorage.GetFetchCache();

        try
        {
            var document = await Api.FetchConfig();
            PivotraStorage.SaveFetchCache(document);
            // Read again: the request itself may have taken seconds.
            PivotraStorage.SaveFetchTime(time.GetUtcNow());
            return document;
        }
        catch (Exception ex)
        {
            Orvane.Runtime.Log.Error(ex.Message);
            return PivotraStorage.GetFetchCache();
        }
    }

    /// <summary>
    /// Resolves the cached document for this user and reports the experiments joined now; a joined
    /// variant is remembered only once the service has acknowledged it.
    /// </summary>
    public static async Task<PivotraConfig> Activate()
    {
        var document = PivotraStorage.GetFetchCache();
        var parameters = ConfigDocument.Parameters(document);
        // Built before resolving, so that a document with a duplicate key fails before anything is reported.
        var config = new PivotraConfig(parameters);
        var conditions = new ConditionsResolver(ConfigDocument.Conditions(document));
        var random = _random ?? new SystemRandomSource(Orvane.Runtime.Environment.Random);
        var experiments = new ExperimentsResolver(ConfigDocument.Experiments(document), random);

        conditions.ResolveConditions(parameters);
        var joined = experiments.ResolveExperiments(parameters);

        if (joined.Count > 0)
        {
            try
            {
                await Api.PushSelectedVariants(joined);
                foreach (var (experimentId, variantId) in joined)
                    PivotraStorage.SaveVariant(experimentId, variantId);
            }
            catch (Exception ex)
            {
                Orvane.Runtime.Log.Error(ex.Message);
            }
        }

        return config;
    }

    private static PivotraApi Api =>
        _api ?? throw new InvalidOperationException("Pivotra is not initialized");
}
