using Squishbox.Engine.DI;

namespace Squishbox.Engine.Rendering;

/// <summary>Binds the app-wide list of running <see cref="Cameras"/>; cameras join it when they start running.</summary>
public sealed class RenderingInstaller : Installer
{
    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Bind<Cameras>();
    }
}
