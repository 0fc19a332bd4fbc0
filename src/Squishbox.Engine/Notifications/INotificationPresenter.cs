namespace Squishbox.Engine.Notifications;

/// <summary>Shows a notification that has fallen due; the platform's part of the stand-in.</summary>
public interface INotificationPresenter
{
    void Present(string title, string body);
}
