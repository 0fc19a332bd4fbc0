using Squishbox.Engine.DI;

namespace Services.Assets;

/// <summary>Binds the assets service; the composition binds the engine's <c>IAssetLoader</c>.</summary>
public sealed class AssetsServiceInstaller : Installer
{
    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.BindInterfacesAndSelfTo<AssetsService>();
    }
}
