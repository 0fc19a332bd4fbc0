using Squishbox.Engine.Analytics;
using Squishbox.Engine.Logging;

namespace Squishbox.Platform.Desktop.Analytics;

/// <summary>
/// The desktop stand-in for Amplitude: every call is written to the log and to
/// "amplitude.jsonl" in the data folder, values with their own kinds. The API key is a
/// secret, so only whether one was given is written.
/// </summary>
public sealed class DesktopAmplitudeAnalytics : IAmplitudeAnalytics, IDisposable
{
    private readonly ProviderCallFile _file;

    public DesktopAmplitudeAnalytics(string dataFolder, ILog log, TimeProvider time,
        long maxFileBytes = RotatingFileWriter.DEFAULT_MAX_BYTES) =>
        _file = new ProviderCallFile(dataFolder, "amplitude", log, time, maxFileBytes);

    /// <summary>The JSON-lines file this stand-in appends to.</summary>
    public string FilePath => _file.FilePath;

    public void SetTrackingSessionEvents(bool enabled) =>
        _file.Write("SetTrackingSessionEvents", json => json.WriteBoolean("enabled", enabled));

    public void UseAdvertisingIdForDeviceId() => _file.Write("UseAdvertisingIdForDeviceId");

    public void Init(string apiKey) =>
        _file.Write("Init", json => json.WriteBoolean("apiKeyGiven", !string.IsNullOrEmpty(apiKey)));

    public void LogEvent(string name, IReadOnlyDictionary<string, object> properties) =>
        _file.Write("LogEvent", json =>
        {
            json.WriteString("name", name);
            ProviderCallFile.WriteEntries(json, "properties", properties);
        });

    public void SetUserProperties(IReadOnlyDictionary<string, object> properties) =>
        _file.Write("SetUserProperties", json => ProviderCallFile.WriteEntries(json, "properties", properties));

    public void Dispose() => _file.Dispose();
}
