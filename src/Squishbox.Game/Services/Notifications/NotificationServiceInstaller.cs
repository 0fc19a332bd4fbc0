using Squishbox.Engine.DI;

namespace Services.Notifications;

/// <summary>Binds the notification service; the platform binds the presenter its manager delivers through.</summary>
public sealed class NotificationServiceInstaller : Installer
{
    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.BindInterfacesAndSelfTo<NotificationService>();
    }
}
