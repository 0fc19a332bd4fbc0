using Services.Assets.Containers;
using Squishbox.Engine.Assets;

namespace Services.Assets;

/// <summary>Loads each referenced asset once, shares it through a counted container and releases it when nobody holds it.</summary>
public interface IAssetsService
{
    /// <summary>
    /// The container of <paramref name="reference"/> (the reference object, not its key), counting
    /// the caller as one holder. A failing load is retried until it succeeds, so the task only
    /// completes with a container.
    /// </summary>
    Task<AssetContainer<TRef, TObject>> GetContainer<TRef, TObject>(TRef reference)
        where TRef : AssetReference
        where TObject : class;

    /// <summary>Drops one holder; the asset is released once no holder and no instance is left.</summary>
    void ReleaseContainer(IAssetContainer container);
}
