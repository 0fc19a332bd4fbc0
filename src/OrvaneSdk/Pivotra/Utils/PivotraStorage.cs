namespace OrvaneSdk.Pivotra.Utils;

/// <summary>
/// The experiments storage's process-wide entry point: a thin façade over the storage of the
/// installed <see cref="PivotraClient"/> (<see cref="Pivotra.Use"/>).
/// </summary>
public static class PivotraStorage
{
    /// <summary>True for the whole first run of the app on this installation.</summary>
    public static bool IsFirstLaunch => Store.IsFirstLaunch;

    public static void Initialize() => Store.Initialize();

    /// <summary>The cached document; fails with "Config cache is empty" when there is none.</summary>
    public static System.Text.Json.Nodes.JsonObject GetFetchCache() => Store.GetFetchCache();

    public static void SaveFetchCache(System.Text.Json.Nodes.JsonObject fetchedConfig) => Store.SaveFetchCache(fetchedConfig);

    public static DateTimeOffset GetFetchTime() => Store.GetFetchTime();

    public static void SaveFetchTime(DateTimeOffset fetchTime) => Store.SaveFetchTime(fetchTime);

    public static int GetSavedVariantId(int experimentId) => Store.GetSavedVariantId(experimentId);

    public static void SaveVariant(int experimentId, int variantId) => Store.SaveVariant(experimentId, variantId);

    public static bool IsExperimentSkipped(int experimentId) => Store.IsExperimentSkipped(experimentId);

    public static void SetSkippedExperiment(int experimentId, bool isSkipped) => Store.SetSkippedExperiment(experimentId, isSkipped);

    private static PivotraStore Store => Pivotra.Client.Storage;
}
