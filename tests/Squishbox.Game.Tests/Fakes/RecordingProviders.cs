/*
 * Implements the analytics SDK interfaces in one object, so a test can pass it for each provider
 * and read a single journal. Calls that carry data or start something add a line prefixed with the
 * provider's name, and the Describe overloads turn parameters into text. FailOn and FailOnEvent
 * make chosen calls throw before they are recorded, which lets a test check that the other
 * providers are still reached.
 */
using Squishbox.Engine.Analytics;

namespace Squishbox.Game.Tests.Fakes;

/// <summary>
/// The three provider SDKs on one ordered journal: "provider.Call name {key=value, …}", so the
/// fan-out order across providers shows in one list.
/// </summary>
public sealed class RecordingProviders : IAmplitudeAnalytics, IAppsFlyer, IFirebaseAnalytics
{
    /// <summary>
    /// Lines are added in call order and never cleared here, so start-up calls stay in front of
    /// later events.
    /// </summary>
    public List<string> Journal { get; } = [];

    /// <summary>A provider ("firebase") whose user-property call fails, as a broken SDK would.</summary>
    public string? FailOn { get; set; }

    /// <summary>An event name Amplitude fails on.</summary>
    public string? FailOnEvent { get; set; }

    /// <summary>
    /// Picks the event lines of all three providers by call name. It is evaluated lazily, so each
    /// enumeration sees the journal as it is then.
    /// </summary>
    public IEnumerable<string> Events => Journal.Where(l => l.Contains(".LogEvent ", StringComparison.Ordinal)
        || l.Contains(".SendEvent ", StringComparison.Ordinal));

    /// <summary>
    /// The members are implemented explicitly, so they are reached only through the interface; this
    /// also keeps the LogEvent methods of Amplitude and Firebase apart.
    /// </summary>
    void IAmplitudeAnalytics.SetTrackingSessionEvents(bool enabled) => Journal.Add($"amplitude.SetTrackingSessionEvents {enabled}");

    void IAmplitudeAnalytics.UseAdvertisingIdForDeviceId() => Journal.Add("amplitude.UseAdvertisingIdForDeviceId");

    void IAmplitudeAnalytics.Init(string apiKey) => Journal.Add($"amplitude.Init {apiKey}");

    void IAmplitudeAnalytics.LogEvent(string name, IReadOnlyDictionary<string, object> properties)
    {
        // With FailOnEvent left null no real name matches. A failing event leaves no journal line.
        if (name == FailOnEvent)
            throw new InvalidOperationException($"Amplitude failed on {name}");
        Journal.Add($"amplitude.LogEvent {name} {Describe(properties)}");
    }

    void IAmplitudeAnalytics.SetUserProperties(IReadOnlyDictionary<string, object> properties) =>
        Journal.Add($"amplitude.SetUserProperties {Describe(properties)}");

    void IAppsFlyer.InitSdk(string devKey, string appId) => Journal.Add($"appsflyer.InitSdk {devKey} {appId}");

    void IAppsFlyer.StartSdk() => Journal.Add("appsflyer.StartSdk");

    /// <summary>
    /// The pairs are rebuilt with object values because KeyValuePair is a struct, and generic
    /// variance doesn't convert string pairs to object pairs.
    /// </summary>
    void IAppsFlyer.SendEvent(string name, IReadOnlyDictionary<string, string> values) =>
        Journal.Add($"appsflyer.SendEvent {name} {Describe(values.Select(v => new KeyValuePair<string, object>(v.Key, v.Value)))}");

    /// <summary>
    /// Answers with a fixed id and leaves no journal line, as does the dependency check below.
    /// </summary>
    string? IAppsFlyer.GetAppsFlyerId() => "af-id";

    Task<FirebaseDependencyStatus> IFirebaseAnalytics.CheckAndFixDependenciesAsync() =>
        Task.FromResult(FirebaseDependencyStatus.Available);

    void IFirebaseAnalytics.CreateDefaultApp() => Journal.Add("firebase.CreateDefaultApp");

    /// <summary>
    /// The outer doubled braces print as literal ones, giving for example "firebase.LogEvent open
    /// {level=int:3}".
    /// </summary>
    void IFirebaseAnalytics.LogEvent(string name, IReadOnlyList<FirebaseParameter> parameters) =>
        Journal.Add($"firebase.LogEvent {name} {{{string.Join(", ", parameters.Select(Describe))}}}");

    void IFirebaseAnalytics.SetUserProperty(string name, string value)
    {
        // Only the value "firebase" has an effect, and only on this call; Firebase events are
        // still recorded.
        if (FailOn == "firebase")
            throw new InvalidOperationException("Firebase is broken");
        Journal.Add($"firebase.SetUserProperty {name}={value}");
    }

    /// <summary>
    /// Numbers carry an int: or float: tag, so a test can tell the integer 3 from the text "3",
    /// which prints untagged.
    /// </summary>
    private static string Describe(FirebaseParameter parameter) => parameter.Kind switch
    {
        FirebaseParameterKind.Integer => $"{parameter.Name}=int:{parameter.IntegerValue}",
        FirebaseParameterKind.Floating => $"{parameter.Name}=float:{parameter.FloatingValue}",
        _ => $"{parameter.Name}={parameter.TextValue}",
    };

    /// <summary>
    /// Keeps the order in which the pairs are enumerated, and an empty set gives "{}". Numbers are
    /// formatted with the current culture, so 0.5 prints as "0,5" under a culture with a decimal
    /// comma.
    /// </summary>
    public static string Describe(IEnumerable<KeyValuePair<string, object>> values) =>
        "{" + string.Join(", ", values.Select(v => $"{v.Key}={v.Value}")) + "}";
}
