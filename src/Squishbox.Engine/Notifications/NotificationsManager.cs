using System.Text.Json;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Scenes;

namespace Squishbox.Engine.Notifications;

/// <summary>
/// The desktop's stand-in for a phone's local-notifications manager, as a scene component.
/// Scheduled notifications are kept in the preference store under <see cref="kPending"/>, so
/// they outlive the process as a phone's do; while the game runs, each one is handed to the
/// presenter when its delivery time comes. The ones that fell due while the game was closed are
/// dropped at <see cref="Initialize"/>, not shown late: a reminder to come back, popping up to a
/// player who just came back, says the wrong thing. A delivery time that had already passed when
/// it was scheduled stays pending but is never shown (a phone would show a stale reminder at
/// once; here it would pop up at every focus change). Main thread only.
/// </summary>
public sealed class NotificationsManager : Component
{
    public const string kPending = "NOTIFICATIONS/PENDING";

    private static readonly JsonSerializerOptions READ_OPTIONS = CreateReadOptions();

    private readonly List<PendingNotification> _pending = [];
    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private IPreferenceStore _store = null!;
    private TimeProvider _time = null!;
    private INotificationPresenter _presenter = null!;
    private ILog _log = null!;
    private DateTime? _nextDue;

    public IReadOnlyList<PendingNotification> Pending => _pending;

    public IReadOnlyCollection<NotificationChannel> Channels => _channels.Values;

    public void Construct(IPreferenceStore store, TimeProvider time, INotificationPresenter presenter, ILog log)
    {
        _store = store;
        _time = time;
        _presenter = presenter;
        _log = log;
    }

    /// <summary>Registers the channels, loads what an earlier run scheduled and drops what fell due since.</summary>
    public void Initialize(IEnumerable<NotificationChannel> channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        foreach (var channel in channels)
            _channels[channel.Id] = channel;
        _pending.Clear();
        _pending.AddRange(Load());
        DropMissed();
    }

    public GameNotification CreateNotification() => new();

    /// <summary>Keeps <paramref name="notification"/> until its delivery time; the channel must be registered.</summary>
    public void ScheduleNotification(GameNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (!_channels.ContainsKey(channelId))
            throw new InvalidOperationException($"Notification channel \"{channelId}\" is not registered");
        _pending.Add(new PendingNotification(channelId, notification.Title, notification.Body,
            DateTime.SpecifyKind(notification.DeliveryTime, DateTimeKind.Unspecified), _time.GetUtcNow(),
            notification.SmallIcon, notification.LargeIcon));
        Save();
    }

    public void CancelAllNotifications()
    {
        _pending.Clear();
        Save();
    }

    protected override void Update()
    {
        if (_nextDue is { } due && _time.GetLocalNow().DateTime >= due)
            DeliverDue();
    }

    private void DeliverDue()
    {
        var now = _time.GetLocalNow().DateTime;
        var delivered = false;
        for (var i = 0; i < _pending.Count; i++)
        {
            var pending = _pending[i];
            if (!IsShown(pending) || pending.DeliveryTime > now)
                continue;
            _pending.RemoveAt(i--);
            delivered = true;
            _log.Info($"Notification due: {pending.Title}");
            _presenter.Present(pending.Title, pending.Body);
        }

        if (delivered)
            Save();
        else
            UpdateNextDue();
    }

    private void DropMissed()
    {
        var now = _time.GetLocalNow().DateTime;
        var dropped = _pending.RemoveAll(pending =>
        {
            if (pending.DeliveryTime > now)
                return false;
            _log.Info($"Notification dropped: \"{pending.Title}\" fell due at {pending.DeliveryTime:yyyy-MM-dd HH:mm} while the game was closed");
            return true;
        });
        if (dropped > 0)
            Save();
        else
            UpdateNextDue();
    }

    private bool IsShown(PendingNotification pending) =>
        pending.DeliveryTime > TimeZoneInfo.ConvertTime(pending.ScheduledAt, _time.LocalTimeZone).DateTime;

    private void Save()
    {
        _store.SetString(kPending, JsonSerializer.Serialize(_pending, NotificationsJsonContext.Default.ListPendingNotification));
        UpdateNextDue();
    }

    private void UpdateNextDue()
    {
        _nextDue = null;
        foreach (var pending in _pending)
        {
            if (IsShown(pending) && (_nextDue is null || pending.DeliveryTime < _nextDue))
                _nextDue = pending.DeliveryTime;
        }
    }

    // The stored rules (duplicate member names refused) over the build-time contract, finished
    // here: games on several threads (the tests) would otherwise race to finish them on first use.
    private static JsonSerializerOptions CreateReadOptions()
    {
        var options = new JsonSerializerOptions(StoredText.JsonSerializerOptions) { TypeInfoResolver = NotificationsJsonContext.Default };
        options.MakeReadOnly();
        return options;
    }

    // A record the serializer fills with nulls ([null], a missing title) would fail every later
    // start at its delivery, so such a list is unreadable as a whole.
    private List<PendingNotification> Load() => StoredText.Read(_store, _log, kPending, text =>
    {
        var pending = JsonSerializer.Deserialize<List<PendingNotification?>>(text, READ_OPTIONS)
            ?? throw new JsonException("The pending notifications are null, not a list");
        return pending.Select(p => p is { ChannelId: not null, Title: not null, Body: not null }
            ? p
            : throw new JsonException("A pending notification is null or lacks its channel, title or body")).ToList();
    }, () => []);
}
