using System.Globalization;
using Quillmoor.Analytics.Modules;
using Quillmoor.Analytics.Utils;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;

namespace Quillmoor.Analytics;

/// <summary>
/// Fans analytics reports out to the registered modules, in registration order, and stamps
/// every event with the session number and retention day of <see cref="Session"/>. The static
/// <see cref="Analytics"/> façade forwards to one process-wide instance; tests make their own.
/// Main thread only.
/// </summary>
public sealed class AnalyticsHub
{
    private readonly List<IUserIdTracker> _userIdTrackers = [];
    private readonly List<IUserPropsTracker> _userPropsTrackers = [];
    private readonly List<IScreensTracker> _screensTrackers = [];
    private readonly List<IEventsTracker> _eventsTrackers = [];
    private readonly List<INotificationsTracker> _notificationsTrackers = [];
    private readonly List<IProductViewTracker> _productViewTrackers = [];

    public AnalyticsHub(IPreferenceStore store, TimeProvider time, ILog log)
    {
        Storage = new AnalyticsStorage(store);
        Session = new AnalyticsSession(this, Storage, time, log);
    }

    public AnalyticsStorage Storage { get; }

    public AnalyticsSession Session { get; }

    public IReadOnlyList<IUserIdTracker> UserIdTrackers => _userIdTrackers;

    public IReadOnlyList<IUserPropsTracker> UserPropsTrackers => _userPropsTrackers;

    public IReadOnlyList<IScreensTracker> ScreensTrackers => _screensTrackers;

    public IReadOnlyList<IEventsTracker> EventsTrackers => _eventsTrackers;

    public IReadOnlyList<INotificationsTracker> NotificationsTrackers => _notificationsTrackers;

    public IReadOnlyList<IProductViewTracker> ProductViewTrackers => _productViewTrackers;

    /// <summary>
    /// Appends <paramref name="module"/> to the list of every capability it has. There is no
    /// duplicate check: a module registered twice receives every report twice.
    /// </summary>
    public void RegisterAnalyticsModule(object module)
    {
        ArgumentNullException.ThrowIfNull(module);
        if (module is IUserIdTracker userId)
            _userIdTrackers.Add(userId);
        if (module is IUserPropsTracker userProps)
            _userPropsTrackers.Add(userProps);
        if (module is IScreensTracker screens)
            _screensTrackers.Add(screens);
        if (module is IEventsTracker events)
            _eventsTrackers.Add(events);
        if (module is INotificationsTracker notifications)
            _notificationsTrackers.Add(notifications);
        if (module is IProductViewTracker productView)
            _productViewTrackers.Add(productView);
    }

    /// <summary>Starts this run's session; once per app start, after the modules registered.</summary>
    public void Initialize() => Session.Initialize();

    /// <summary>
    /// Hands the property to every user-property module in order. A module that throws ends the
    /// fan-out there, and the error reaches the caller.
    /// </summary>
    public void SetUserProperty(string name, object value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ParameterValue.KindOf(value);
        foreach (var tracker in _userPropsTrackers)
            tracker.SetUserProperty(name, value);
    }

    /// <summary>Sets every entry of <paramref name="userProps"/> as a user property, in table order.</summary>
    public void SetUserPropertiesBulk(ParameterTable userProps)
    {
        ArgumentNullException.ThrowIfNull(userProps);
        foreach (var (name, value) in userProps)
            SetUserProperty(name, value);
    }

    /// <summary>
    /// Sets "session_number" and "retention_day" in <paramref name="parameters"/> (made when
    /// null; the caller's table is changed in place and a caller's values for these keys are
    /// replaced) as decimal texts, then hands the same table to every event module in order. A
    /// module that throws ends the fan-out there, and the error reaches the caller.
    /// </summary>
    public void TrackEvent(string category, string action, ParameterTable? parameters = null,
        ParameterTable? options = null)
    {
        ArgumentNullException.ThrowIfNull(category);
        ArgumentNullException.ThrowIfNull(action);
        parameters ??= new ParameterTable();
        parameters["session_number"] = Session.SessionNumber.ToString(CultureInfo.InvariantCulture);
        parameters["retention_day"] = Session.RetentionDay.ToString(CultureInfo.InvariantCulture);
        foreach (var tracker in _eventsTrackers)
            tracker.TrackEvent(category, action, parameters, options);
    }
}
