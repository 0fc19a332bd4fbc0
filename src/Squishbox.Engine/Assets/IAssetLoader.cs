using Squishbox.Engine.Scenes;

namespace Squishbox.Engine.Assets;

/// <summary>
/// The addressable-asset loader: loads, holds and releases assets by reference, and makes
/// tracked instances of object templates. A reference object (not its key) holds one load: loading
/// it again while it holds one returns the same load. Two reference objects with one key share
/// the asset, which is unloaded when the last of them and of the instances has let go. Main
/// thread only; every load completes in a later frame.
/// </summary>
public interface IAssetLoader
{
    /// <summary>Loads the asset of <paramref name="reference"/>; fails when its key is unknown or its source fails.</summary>
    Task LoadAsync(AssetReference reference);

    /// <summary>Whether <paramref name="reference"/> currently holds a loaded asset.</summary>
    bool IsLoaded(AssetReference reference);

    /// <summary>The asset <paramref name="reference"/> holds, or null.</summary>
    object? GetAsset(AssetReference reference);

    /// <summary>Lets go of the asset <paramref name="reference"/> holds (or of its load in progress).</summary>
    void Release(AssetReference reference);

    /// <summary>
    /// Builds a new tree from the template behind <paramref name="reference"/>, lets
    /// <paramref name="beforeAttach"/> prepare it while it is still detached (injection, so that
    /// components are injected before they wake), then puts it under <paramref name="parent"/>
    /// in the parent's local space. The instance holds the template until <see cref="ReleaseInstance"/>.
    /// </summary>
    Task<SceneObject> InstantiateAsync(AssetReference reference, SceneObject parent, Action<SceneObject>? beforeAttach = null);

    /// <summary>Destroys an instance made by <see cref="InstantiateAsync"/>; false (and nothing done) for any other object.</summary>
    bool ReleaseInstance(SceneObject instance);
}
