using Configs.RemoteConfig;
using Configs.RemoteConfig.Data.Notifications;
using Services.AppState.Signals;
using Services.Bootstrap.Signals;
using Services.RemoteConfig;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Notifications;
using Squishbox.Engine.Scenes;

namespace Services.Notifications;

/// <summary>
/// Weekly local notifications from the remote list "weeklyNotifications". Each is one-shot; the
/// weekly rhythm comes from rebuilding the whole set at every focus change, gained or lost. A
/// focus change that comes while the start-up is still running (the window takes focus then)
/// and cannot read the list yet is made good when the start-up ends, not left for the next one.
/// </summary>
public sealed class NotificationService : IInitializable
{
    public const string CHANNEL_ID = "GameNotificationsChannel";
    public const string SMALL_ICON = "icon_small";
    public const string LARGE_ICON = "icon_large";
    private const string kWeeklyNotifications = "weeklyNotifications";
    private const string MANAGER_OBJECT_NAME = "NotificationsManager";
    private const int DAYS_IN_WEEK = 7;

    private static readonly NotificationChannel CHANNEL = new(CHANNEL_ID, "Notifications", "Generic notifications")
    {
        Importance = NotificationImportance.High,
        CanShowBadge = true,
        EnableLights = false,
        EnableVibration = true,
        LockScreenVisible = true,
        VibrationPattern = null,
    };

    private readonly DiContainer _container;
    private readonly SignalBus _signalBus;
    private readonly IRemoteConfigService _remoteConfigService;
    private readonly TimeProvider _time;
    private readonly ILog _log;
    private NotificationsManager _notificationManager = null!;
    private List<WeeklyNotification> _autoPushEveryDayNotifications = [];
    private bool _isAppBootstrapped;
    private bool _missedDuringStartUp;

    public NotificationService(DiContainer container, SignalBus signalBus, IRemoteConfigService remoteConfigService,
        TimeProvider time, ILog log)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(signalBus);
        ArgumentNullException.ThrowIfNull(remoteConfigService);
        ArgumentNullException.ThrowIfNull(time);
        _container = container;
        _signalBus = signalBus;
        _remoteConfigService = remoteConfigService;
        _time = time;
        _log = log;
    }

    /// <summary>The weekly records read at the last scheduling.</summary>
    public IReadOnlyList<WeeklyNotification> AutoPushEveryDayNotifications => _autoPushEveryDayNotifications;

    /// <summary>Nothing is scheduled here: the first set is made at the first focus change.</summary>
    public void Initialize()
    {
        _notificationManager = _container.CreateObjectWith<NotificationsManager>(MANAGER_OBJECT_NAME);
        _notificationManager.Initialize([CHANNEL]);
        _notificationManager.CancelAllNotifications();
        _signalBus.Subscribe<AppStateChangeSignal>(HandleAppStateChange);
        _signalBus.Subscribe<AppBootstrappedSignal>(HandleAppBootstrapped);
    }

    public void CreateNotification(string title, string body, DateTime deliveryTime)
    {
        var notification = _notificationManager.CreateNotification();
        notification.Title = title;
        notification.Body = body;
        notification.DeliveryTime = deliveryTime;
        notification.SmallIcon = SMALL_ICON;
        notification.LargeIcon = LARGE_ICON;
        _notificationManager.ScheduleNotification(notification, CHANNEL_ID);
    }

    public void CancelAllNotifications() => _notificationManager.CancelAllNotifications();

    /// <summary>
    /// Rebuilds the pending set. A bad list or record is logged: the set stays cancelled, or
    /// holds the records before the bad one, until the next focus change.
    /// </summary>
    public void HandleAppStateChange()
    {
        CancelAllNotifications();
        try
        {
            ScheduleWeeklyNotifications();
        }
        catch (Exception ex) when (!_isAppBootstrapped)
        {
            _missedDuringStartUp = true;
            _log.Info($"Weekly notifications wait for the end of the start-up: {ex.Message}");
        }
        catch (Exception ex)
        {
            _log.Error($"Weekly notifications were not scheduled: {ex.Message}", ex);
        }
    }

    private void HandleAppBootstrapped()
    {
        _isAppBootstrapped = true;
        if (!_missedDuringStartUp)
            return;
        _missedDuringStartUp = false;
        HandleAppStateChange();
    }

    /// <summary>
    /// Each record goes out on the coming day of its weekday at its time, today included even
    /// when that time has passed.
    /// </summary>
    public void ScheduleWeeklyNotifications()
    {
        _autoPushEveryDayNotifications = RemoteRecords.ParseList<WeeklyNotification>(
            _remoteConfigService.GetValue(kWeeklyNotifications).StringValue);
        var today = _time.GetLocalNow().DateTime.Date;
        foreach (var record in _autoPushEveryDayNotifications)
        {
            if (record.Hours is < 0 or > 23 || record.Minutes is < 0 or > 59)
                throw new ArgumentOutOfRangeException(nameof(record), $"{record.Hours}:{record.Minutes} is not a time of day");
            var atTime = today.Add(new TimeSpan(record.Hours, record.Minutes, 0));
            var days = ((record.DayOfWeek - (int)atTime.DayOfWeek + DAYS_IN_WEEK) % DAYS_IN_WEEK + DAYS_IN_WEEK) % DAYS_IN_WEEK;
            CreateNotification(record.NotificationVariant?.Title ?? "", record.NotificationVariant?.Description ?? "",
                atTime.AddDays(days));
        }
    }
}
