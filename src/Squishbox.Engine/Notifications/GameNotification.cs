namespace Squishbox.Engine.Notifications;

/// <summary>One local notification, filled in by the caller and then scheduled.</summary>
public sealed class GameNotification
{
    public string Title { get; set; } = "";

    public string Body { get; set; } = "";

    /// <summary>Local wall-clock time of delivery.</summary>
    public DateTime DeliveryTime { get; set; }

    public string? SmallIcon { get; set; }

    public string? LargeIcon { get; set; }
}
