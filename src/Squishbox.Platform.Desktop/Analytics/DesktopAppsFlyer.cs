using Squishbox.Engine.Analytics;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Platform;
using Squishbox.Engine.Prefs;

namespace Squishbox.Platform.Desktop.Analytics;

/// <summary>
/// The desktop stand-in for AppsFlyer: every call is written to the log and to
/// "appsflyer.jsonl" in the data folder. After <see cref="StartSdk"/> it answers the
/// attribution request as its options say, after their delay, by calling the conversion
/// callbacks on the bridge object <see cref="IAppsFlyer.CallbackObjectName"/>. The installation
/// identifier is made once and kept in the preference store, so it survives restarts.
/// </summary>
public sealed class DesktopAppsFlyer : IAppsFlyer, IDisposable
{
    /// <summary>Preference-store key of the stand-in's installation identifier.</summary>
    public const string kInstallationId = "APPSFLYER_STANDIN/INSTALLATION_ID";

    private readonly ProviderCallFile _file;
    private readonly ILog _log;
    private readonly ITimers _timers;
    private readonly BridgeObjects _bridge;
    private readonly IPreferenceStore _store;
    private readonly DesktopAppsFlyerOptions _options;
    private string? _installationId;

    public DesktopAppsFlyer(string dataFolder, ILog log, TimeProvider time, ITimers timers, BridgeObjects bridge,
        IPreferenceStore store, DesktopAppsFlyerOptions? options = null, long maxFileBytes = RotatingFileWriter.DEFAULT_MAX_BYTES)
    {
        _file = new ProviderCallFile(dataFolder, "appsflyer", log, time, maxFileBytes);
        _log = log;
        _timers = timers;
        _bridge = bridge;
        _store = store;
        _options = options ?? new DesktopAppsFlyerOptions();
    }

    /// <summary>The JSON-lines file this stand-in appends to.</summary>
    public string FilePath => _file.FilePath;

    /// <remarks>The developer key is a secret: only whether one was given is written.</remarks>
    public void InitSdk(string devKey, string appId)
    {
        _file.Write("InitSdk", json =>
        {
            json.WriteBoolean("devKeyGiven", !string.IsNullOrEmpty(devKey));
            json.WriteString("appId", appId);
        });
        _installationId = _store.GetString(kInstallationId);
        if (_installationId.Length == 0)
        {
            _installationId = Guid.NewGuid().ToString("N");
            _store.SetString(kInstallationId, _installationId);
        }
    }

    public void StartSdk()
    {
        _file.Write("StartSdk");
        if (_options.Error is not null || _options.ConversionData is not null)
            AnswerAttribution().Forget(_log);
    }

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values) =>
        _file.Write("SendEvent", json =>
        {
            json.WriteString("name", name);
            json.WriteStartArray("values");
            foreach (var (key, value) in values)
            {
                json.WriteStartObject();
                json.WriteString("name", key);
                json.WriteString("kind", "text");
                json.WriteString("value", value);
                json.WriteEndObject();
            }

            json.WriteEndArray();
        });

    public string? GetAppsFlyerId() => _installationId;

    public void Dispose() => _file.Dispose();

    private async Task AnswerAttribution()
    {
        await _timers.Delay(_options.AnswerDelaySeconds, TimeKind.Realtime);
        int received;
        if (_options.Error is { } error)
            received = _bridge.Send<IAppsFlyerConversionListener>(IAppsFlyer.CallbackObjectName,
                l => l.OnConversionDataFail(error));
        else
            received = _bridge.Send<IAppsFlyerConversionListener>(IAppsFlyer.CallbackObjectName,
                l => l.OnConversionDataSuccess(_options.ConversionData!));
        _log.Info($"[appsflyer] attribution {(_options.Error is null ? "data" : "error")} sent to {received} listener(s)");
    }
}
