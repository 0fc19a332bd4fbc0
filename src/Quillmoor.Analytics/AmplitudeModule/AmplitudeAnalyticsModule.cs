using Quillmoor.Analytics.Modules;
using Squishbox.Engine.Analytics;

namespace Quillmoor.Analytics.AmplitudeModule;

/// <summary>
/// Adapts Amplitude to the hub: events and user properties with their values' own kinds.
/// Events whose options carry "optional" = true are left out for Amplitude only.
/// </summary>
public sealed class AmplitudeAnalyticsModule : IUserIdTracker, IUserPropsTracker, IEventsTracker
{
    private readonly IAmplitudeAnalytics _instance;
    private readonly AnalyticsHub _hub;

    /// <param name="instance">The SDK's shared client.</param>
    /// <param name="hub">The hub this module registers with.</param>
    public AmplitudeAnalyticsModule(IAmplitudeAnalytics instance, AnalyticsHub hub)
    {
        _instance = instance;
        _hub = hub;
    }

    public void Initialize(string apiKey)
    {
        _instance.SetTrackingSessionEvents(true);
        _instance.UseAdvertisingIdForDeviceId();
        _instance.Init(apiKey);
        _hub.RegisterAnalyticsModule(this);
    }

    public void TrackEvent(string category, string action, ParameterTable parameters, ParameterTable? options)
    {
        if (options is not null && options.TryGetValue("optional", out var optional) && optional is true)
            return;
        _instance.LogEvent(category + "_" + action, parameters);
    }

    public void SetUserProperty(string name, object value) =>
        _instance.SetUserProperties(new ParameterTable { { name, value } });
}
