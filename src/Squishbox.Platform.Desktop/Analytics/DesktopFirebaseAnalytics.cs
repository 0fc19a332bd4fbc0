/*
 * Records Firebase calls without contacting any service. Each method hands ProviderCallFile a call
 * name and, where there are arguments, a callback that adds properties to the JSON object already
 * opened with the time and call name. The callback must therefore close whatever it opens, but not
 * that outer object. No order between calls is enforced: an event logged before the dependency
 * check is written like any other.
 */
using Squishbox.Engine.Analytics;
using Squishbox.Engine.Logging;

namespace Squishbox.Platform.Desktop.Analytics;

/// <summary>
/// The desktop stand-in for Firebase: every call is written to the log and to "firebase.jsonl"
/// in the data folder, event parameters with their Firebase kinds. The dependency check
/// answers with the configured status.
/// </summary>
public sealed class DesktopFirebaseAnalytics : IFirebaseAnalytics, IDisposable
{
    private readonly ProviderCallFile _file;
    private readonly FirebaseDependencyStatus _dependencyStatus;

    public DesktopFirebaseAnalytics(string dataFolder, ILog log, TimeProvider time,
        FirebaseDependencyStatus dependencyStatus = FirebaseDependencyStatus.Available, long maxFileBytes = RotatingFileWriter.DEFAULT_MAX_BYTES)
    {
        _file = new ProviderCallFile(dataFolder, "firebase", log, time, maxFileBytes);
        _dependencyStatus = dependencyStatus;
    }

    /// <summary>The JSON-lines file this stand-in appends to.</summary>
    public string FilePath => _file.FilePath;

    /// <summary>
    /// Checks nothing: it records the status fixed at construction and returns an already completed
    /// task, so awaiting it does not wait.
    /// </summary>
    public Task<FirebaseDependencyStatus> CheckAndFixDependenciesAsync()
    {
        _file.Write("CheckAndFixDependencies", json => json.WriteString("status", _dependencyStatus.ToString()));
        return Task.FromResult(_dependencyStatus);
    }

    public void CreateDefaultApp() => _file.Write("CreateDefaultApp");

    public void LogEvent(string name, IReadOnlyList<FirebaseParameter> parameters) =>
        _file.Write("LogEvent", json =>
        {
            json.WriteString("name", name);
            // One object per parameter, not a property per name, keeps the list's order and any
            // repeated names; an empty list gives an empty array.
            json.WriteStartArray("parameters");
            foreach (var parameter in parameters)
            {
                json.WriteStartObject();
                json.WriteString("name", parameter.Name);
                // Kind decides which of the parameter's value fields is read; the others are
                // ignored.
                switch (parameter.Kind)
                {
                    case FirebaseParameterKind.Integer:
                        json.WriteString("kind", "integer");
                        json.WriteNumber("value", parameter.IntegerValue);
                        break;
                    case FirebaseParameterKind.Floating:
                        json.WriteString("kind", "floating");
                        // NaN and infinities have no JSON number, so they are written as text
                        // while the kind stays "floating".
                        ProviderCallFile.WriteFloating(json, parameter.FloatingValue);
                        break;
                    default:
                        json.WriteString("kind", "text");
                        json.WriteString("value", parameter.TextValue);
                        break;
                }

                json.WriteEndObject();
            }

            json.WriteEndArray();
        });

    /// <summary>
    /// Uses the same name, kind and value layout as an event parameter, with the kind fixed because
    /// the value is a string.
    /// </summary>
    public void SetUserProperty(string name, string value) =>
        _file.Write("SetUserProperty", json =>
        {
            json.WriteString("name", name);
            json.WriteString("kind", "text");
            json.WriteString("value", value);
        });

    public void Dispose() => _file.Dispose();
}
