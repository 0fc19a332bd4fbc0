namespace Squishbox.Engine.Notifications;

/// <summary>
/// A channel notifications are posted on, with how the platform presents them. A phone shows the
/// name and description in its settings; the desktop keeps them for the log.
/// </summary>
public sealed record NotificationChannel(string Id, string Name, string Description)
{
    public NotificationImportance Importance { get; init; } = NotificationImportance.Default;

    public bool CanShowBadge { get; init; }

    public bool EnableLights { get; init; }

    public bool EnableVibration { get; init; }

    /// <summary>Whether the content shows on the lock screen.</summary>
    public bool LockScreenVisible { get; init; }

    /// <summary>A custom vibration pattern in milliseconds; none for the platform's own.</summary>
    public IReadOnlyList<long>? VibrationPattern { get; init; }
}
