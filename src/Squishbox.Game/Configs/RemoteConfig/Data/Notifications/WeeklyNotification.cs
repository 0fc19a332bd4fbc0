namespace Configs.RemoteConfig.Data.Notifications;

/// <summary>A local notification repeated every week at one day and time.</summary>
public sealed record WeeklyNotification
{
    public int Hours { get; init; }

    public int DayOfWeek { get; init; }

    public int Minutes { get; init; }

    public NotificationVariant? NotificationVariant { get; init; }
}
