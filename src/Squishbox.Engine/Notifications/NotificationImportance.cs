namespace Squishbox.Engine.Notifications;

/// <summary>How strongly a channel interrupts: <see cref="High"/> pops up over other apps.</summary>
public enum NotificationImportance
{
    Low,
    Default,
    High,
}
