using Quillmoor.Analytics.Modules;
using Squishbox.Engine.Analytics;

namespace Quillmoor.Analytics.FirebaseModule;

/// <summary>
/// Adapts Firebase to the hub: integers and floats become Firebase's 64-bit integer and float
/// parameters, everything else (booleans included) a text parameter; user properties are texts.
/// The Firebase app is readied by the start-up sequence before this module starts.
/// </summary>
public sealed class FirebaseAnalyticsModule : IUserIdTracker, IScreensTracker, IEventsTracker, IUserPropsTracker
{
    private readonly IFirebaseAnalytics _firebase;
    private readonly AnalyticsHub _hub;

    public FirebaseAnalyticsModule(IFirebaseAnalytics firebase, AnalyticsHub hub)
    {
        _firebase = firebase;
        _hub = hub;
    }

    public void Initialize() => _hub.RegisterAnalyticsModule(this);

    public void TrackEvent(string category, string action, ParameterTable parameters, ParameterTable? options)
    {
        var list = new List<FirebaseParameter>(parameters.Count);
        foreach (var (name, value) in parameters)
            list.Add(ToParameter(name, value));
        _firebase.LogEvent(category + "_" + action, list);
    }

    public void SetUserProperty(string name, object value) =>
        _firebase.SetUserProperty(name, ParameterValue.ToText(value));

    private static FirebaseParameter ToParameter(string name, object value) => value switch
    {
        long int64 => FirebaseParameter.Integer(name, int64),
        int int32 => FirebaseParameter.Integer(name, int32),
        float float32 => FirebaseParameter.Floating(name, float32),
        double float64 => FirebaseParameter.Floating(name, float64),
        string text => FirebaseParameter.Text(name, text),
        _ => FirebaseParameter.Text(name, ParameterValue.ToText(value)),
    };
}
