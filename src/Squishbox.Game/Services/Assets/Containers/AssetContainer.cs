using Squishbox.Engine.Assets;
using Squishbox.Engine.DI;
using Squishbox.Engine.Scenes;

namespace Services.Assets.Containers;

/// <summary>
/// One loaded asset, shared by everyone who asked the assets service for its reference, and the
/// live instances made from it. Instances are injected before they wake and are destroyed
/// through <see cref="ReleaseInstance(SceneObject)"/>.
/// </summary>
public sealed class AssetContainer<TRef, TObject> : IAssetContainer
    where TRef : AssetReference
    where TObject : class
{
    private readonly DiContainer _diContainer;
    private readonly IAssetLoader _loader;
    private readonly TObject? _asset;
    private readonly TRef _reference;
    private readonly List<SceneObject> _instances = [];

    public AssetContainer(DiContainer diContainer, IAssetLoader loader, TRef loadedReference)
    {
        ArgumentNullException.ThrowIfNull(diContainer);
        ArgumentNullException.ThrowIfNull(loader);
        ArgumentNullException.ThrowIfNull(loadedReference);
        _diContainer = diContainer;
        _loader = loader;
        _reference = loadedReference;
        _asset = loader.GetAsset(loadedReference) as TObject;
    }

    /// <summary>The loaded asset, or null when the reference's asset is not a <typeparamref name="TObject"/>.</summary>
    public TObject? Asset => _asset;

    public TRef Reference => _reference;

    AssetReference IAssetContainer.Reference => _reference;

    public int RefsCount => _instances.Count;

    /// <summary>A new instance of the template under <paramref name="parent"/>, in its local space.</summary>
    public async Task<SceneObject> CreateInstance(SceneObject parent)
    {
        var instance = await _loader.InstantiateAsync(_reference, parent, _diContainer.InjectTree);
        _instances.Add(instance);
        return instance;
    }

    /// <summary>A new instance's <typeparamref name="TComponent"/>, or null when it has none.</summary>
    public async Task<TComponent?> CreateInstanceForComponent<TComponent>(SceneObject parent)
        where TComponent : class
    {
        var instance = await CreateInstance(parent);
        return instance.GetComponent<TComponent>();
    }

    public void ReleaseInstance(SceneObject instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        _instances.Remove(instance);
        _loader.ReleaseInstance(instance);
    }

    /// <summary>Releases the instance <paramref name="component"/> sits on.</summary>
    public void ReleaseInstance(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        ReleaseInstance(component.SceneObject);
    }
}
