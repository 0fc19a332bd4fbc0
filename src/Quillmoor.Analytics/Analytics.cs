using Quillmoor.Analytics.Modules;

namespace Quillmoor.Analytics;

/// <summary>
/// The process-wide analytics hub: a thin façade over the <see cref="AnalyticsHub"/> that the
/// composition root hands to <see cref="Use"/>. Calls before that are an error.
/// </summary>
public static class Analytics
{
    private static AnalyticsHub? _hub;

    /// <summary>The hub every static call goes to.</summary>
    public static AnalyticsHub Hub =>
        _hub ?? throw new InvalidOperationException("The analytics hub has not been set up; call Analytics.Use first");

    /// <summary>Makes <paramref name="hub"/> the process-wide hub.</summary>
    public static void Use(AnalyticsHub hub)
    {
        ArgumentNullException.ThrowIfNull(hub);
        _hub = hub;
    }

    public static IReadOnlyList<IUserIdTracker> UserIdTrackers => Hub.UserIdTrackers;

    public static IReadOnlyList<IUserPropsTracker> UserPropsTrackers => Hub.UserPropsTrackers;

    public static IReadOnlyList<IScreensTracker> ScreensTrackers => Hub.ScreensTrackers;

    public static IReadOnlyList<IEventsTracker> EventsTrackers => Hub.EventsTrackers;

    public static IReadOnlyList<INotificationsTracker> NotificationsTrackers => Hub.NotificationsTrackers;

    public static IReadOnlyList<IProductViewTracker> ProductViewTrackers => Hub.ProductViewTrackers;

    public static void RegisterAnalyticsModule(object module) => Hub.RegisterAnalyticsModule(module);

    public static void Initialize() => Hub.Initialize();

    public static void SetUserProperty(string name, object value) => Hub.SetUserProperty(name, value);

    public static void SetUserPropertiesBulk(ParameterTable userProps) => Hub.SetUserPropertiesBulk(userProps);

    public static void TrackEvent(string category, string action, ParameterTable? parameters = null,
        ParameterTable? options = null) => Hub.TrackEvent(category, action, parameters, options);
}
