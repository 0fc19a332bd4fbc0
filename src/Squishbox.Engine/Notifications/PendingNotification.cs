namespace Squishbox.Engine.Notifications;

/// <summary>A scheduled notification as stored: texts, icons, the local delivery time and when it was scheduled (UTC).</summary>
public sealed record PendingNotification(
    string ChannelId,
    string Title,
    string Body,
    DateTime DeliveryTime,
    DateTimeOffset ScheduledAt,
    string? SmallIcon,
    string? LargeIcon);
