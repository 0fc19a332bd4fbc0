using System.Globalization;
using System.Text.Json.Nodes;
using OrvaneSdk.Core;
using OrvaneSdk.Core.Utils;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;

namespace OrvaneSdk.Pivotra.Utils;

/// <summary>
/// What one experiments client remembers between starts: the first-run flag, the last fetched
/// document with its fetch time, the variants the user was assigned and the experiments the user
/// is excluded from, in its runtime's store. <see cref="Initialize"/> reloads everything from the
/// store, so each process (and each test) starts from what is stored.
/// </summary>
public sealed class PivotraStore
{
    private const string kFirstLaunch = "PIVOTRA/INFL";
    private const string kSavedVariants = "PIVOTRA/SV";
    private const string kSkippedExperiments = "PIVOTRA/SE";
    private const string kFetchCache = "PIVOTRA/FC";
    private const string kFetchTime = "PIVOTRA/FT";
    private const int DEBOUNCE_MS = 500;
    private const long MIN_UNIX_MS = -62_135_596_800_000;
    private const long MAX_UNIX_MS = 253_402_300_799_999;
    // A fetch time is a number of milliseconds: 20 characters at most.
    private const long MAX_FETCH_TIME_BYTES = 32;

    // One fixed action per map: every save runs it once, 500 ms later, with the map as it is then.
    private readonly Action _saveSavedVariantsAction;
    private readonly Action _saveSkippedExperimentsAction;
    private readonly OrvaneRuntime _runtime;

    private Dictionary<int, int> _savedVariants = [];
    private Dictionary<int, bool> _skippedExperiments = [];
    private DebounceDispatcher? _savedVariantsDispatcher;
    private DebounceDispatcher? _skippedExperimentsDispatcher;

    public PivotraStore(OrvaneRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        _saveSavedVariantsAction = WriteSavedVariants;
        _saveSkippedExperimentsAction = WriteSkippedExperiments;
    }

    /// <summary>True for the whole first run of the app on this installation.</summary>
    public bool IsFirstLaunch { get; private set; }

    /// <summary>The SDK state whose store, clock and log this one uses.</summary>
    internal OrvaneRuntime Runtime => _runtime;

    public void Initialize()
    {
        IsFirstLaunch = false;
        if (!Storage.GetBool(kFirstLaunch))
        {
            IsFirstLaunch = true;
            Storage.SetBool(kFirstLaunch, true);
        }

        _savedVariants = ReadMap(kSavedVariants, value => value.GetValue<int>());
        _skippedExperiments = ReadMap(kSkippedExperiments, value => value.GetValue<bool>());
        _savedVariantsDispatcher = _runtime.CreateDispatcher(DEBOUNCE_MS);
        _skippedExperimentsDispatcher = _runtime.CreateDispatcher(DEBOUNCE_MS);
    }

    /// <summary>
    /// The cached document; "Config cache is empty" when there is none. An unreadable cache, or
    /// one longer than an answer may be (stored before answers were bounded), is set aside as
    /// every stored text is, and its fetch time goes with it, so the next start fetches instead
    /// of waiting out the cache period on nothing.
    /// </summary>
    public JsonObject GetFetchCache()
    {
        var document = Storage.ReadStored<JsonObject?>(kFetchCache, Log, text =>
            StoredText.ParseJson(text) as JsonObject ?? throw new InvalidDataException("The cached configuration is not a JSON object"),
            () => null, _runtime.Environment.Options.MaxConfigBytes);
        if (document is not null)
            return document;
        if (Storage.GetString(kFetchTime).Length > 0)
            Storage.SetString(kFetchTime, "");
        throw new ConfigCacheEmptyException();
    }

    public void SaveFetchCache(JsonObject fetchedConfig) => Storage.SetString(kFetchCache, fetchedConfig.ToJsonString());

    /// <summary>
    /// The time of the last fetch; the Unix epoch when there was none, or when the stored text is
    /// unreadable (so the next start fetches instead of failing on every start).
    /// </summary>
    public DateTimeOffset GetFetchTime()
    {
        var milliseconds = Storage.ReadStored(kFetchTime, Log, text =>
        {
            var value = long.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
            return value is >= MIN_UNIX_MS and <= MAX_UNIX_MS
                ? value
                : throw new OverflowException($"{value} ms is outside the calendar");
        }, () => 0L, MAX_FETCH_TIME_BYTES);
        return DateTimeOffset.FromUnixTimeMilliseconds(milliseconds).ToLocalTime();
    }

    public void SaveFetchTime(DateTimeOffset fetchTime) =>
        Storage.SetString(kFetchTime, fetchTime.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture));

    /// <summary>The remembered variant, 0 when there is none (so a variant with id 0 is never found again).</summary>
    public int GetSavedVariantId(int experimentId) => _savedVariants.GetValueOrDefault(experimentId);

    public void SaveVariant(int experimentId, int variantId)
    {
        _savedVariants[experimentId] = variantId;
        SaveSavedVariants();
    }

    public bool IsExperimentSkipped(int experimentId) => _skippedExperiments.GetValueOrDefault(experimentId);

    public void SetSkippedExperiment(int experimentId, bool isSkipped)
    {
        _skippedExperiments[experimentId] = isSkipped;
        SaveSkippedExperiments();
    }

    private Storage Storage => _runtime.Storage;

    private ILog Log => _runtime.Log;

    private void SaveSavedVariants() => Dispatcher(_savedVariantsDispatcher).Dispatch(_saveSavedVariantsAction);

    private void SaveSkippedExperiments() => Dispatcher(_skippedExperimentsDispatcher).Dispatch(_saveSkippedExperimentsAction);

    private static DebounceDispatcher Dispatcher(DebounceDispatcher? dispatcher) =>
        dispatcher ?? throw new InvalidOperationException("The experiments storage is not initialized");

    private void WriteSavedVariants() =>
        Storage.SetString(kSavedVariants, WriteMap(_savedVariants.Select(e => (e.Key, (JsonNode)e.Value))));

    private void WriteSkippedExperiments() =>
        Storage.SetString(kSkippedExperiments, WriteMap(_skippedExperiments.Select(e => (e.Key, (JsonNode)e.Value))));

    private Dictionary<int, T> ReadMap<T>(string key, Func<JsonNode, T> read) =>
        StoredJson.ReadObject(Storage, Log, key, obj =>
        {
            var map = new Dictionary<int, T>(obj.Count);
            foreach (var (name, value) in obj)
                map[int.Parse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)] =
                    read(value ?? throw new InvalidDataException($"Experiment {name} has no value"));
            return map;
        }, () => []);

    private static string WriteMap(IEnumerable<(int ExperimentId, JsonNode Value)> entries)
    {
        var json = new JsonObject();
        foreach (var (experimentId, value) in entries)
            json[experimentId.ToString(CultureInfo.InvariantCulture)] = value;
        return json.ToJsonString();
    }
}
