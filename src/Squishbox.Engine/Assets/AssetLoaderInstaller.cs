/*
 * Keeps the catalogue it is constructed with and, when InstallBindings is called, binds that same
 * object and the loader type in one container.
 */
using Squishbox.Engine.DI;

namespace Squishbox.Engine.Assets;

/// <summary>Binds a filled <see cref="AssetCatalogue"/> and the <see cref="IAssetLoader"/> over it, app-wide.</summary>
public sealed class AssetLoaderInstaller : Installer
{
    private readonly AssetCatalogue _catalogue;

    public AssetLoaderInstaller(AssetCatalogue catalogue)
    {
        // Fails here, at construction, rather than later when bindings are installed.
        ArgumentNullException.ThrowIfNull(catalogue);
        _catalogue = catalogue;
    }

    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.BindInstance(_catalogue);
        binder.BindInterfacesAndSelfTo<AddressableAssetLoader>();
    }
}
