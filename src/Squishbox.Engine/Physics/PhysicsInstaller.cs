using Squishbox.Engine.DI;

namespace Squishbox.Engine.Physics;

/// <summary>Binds the app-wide <see cref="PhysicsWorld"/> that collider components join and ray casts query.</summary>
public sealed class PhysicsInstaller : Installer
{
    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Bind<PhysicsWorld>();
    }
}
