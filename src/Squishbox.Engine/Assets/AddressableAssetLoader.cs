using Squishbox.Engine.Async;
using Squishbox.Engine.Scenes;

namespace Squishbox.Engine.Assets;

/// <summary>
/// The <see cref="IAssetLoader"/> over an <see cref="AssetCatalogue"/>. Each key's asset is made
/// once and counted: every reference that holds it and every live instance of it is one holder,
/// and the source unloads it when the count drops to zero. A load runs its source in the next
/// frame's continuations, on the main thread, so loads never run inside a component walk and a
/// caller always sees an asynchronous completion. A failed load leaves nothing behind, so the
/// same reference can simply be loaded again.
/// </summary>
public sealed class AddressableAssetLoader : IAssetLoader
{
    private readonly AssetCatalogue _catalogue;
    private readonly ITimers _timers;
    private readonly Dictionary<AssetReference, Handle> _handles = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, LoadedAsset> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<SceneObject, string> _instances = new(ReferenceEqualityComparer.Instance);

    public AddressableAssetLoader(AssetCatalogue catalogue, ITimers timers)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(timers);
        _catalogue = catalogue;
        _timers = timers;
    }

    /// <summary>Whether the asset of <paramref name="key"/> is in memory (held by a reference or an instance).</summary>
    public bool IsKeyLoaded(string key) => _loaded.ContainsKey(key);

    public Task LoadAsync(AssetReference reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        if (_handles.TryGetValue(reference, out var existing))
            return existing.Load;
        var handle = new Handle();
        _handles.Add(reference, handle);
        handle.Load = LoadHandle(reference, handle);
        return handle.Load;
    }

    public bool IsLoaded(AssetReference reference) =>
        reference is not null && _handles.TryGetValue(reference, out var handle) && handle.Asset is not null;

    public object? GetAsset(AssetReference reference) =>
        reference is not null && _handles.TryGetValue(reference, out var handle) ? handle.Asset : null;

    public void Release(AssetReference reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        if (!_handles.Remove(reference, out var handle))
            return;
        if (handle.Asset is not null)
            Drop(reference.Key);
        else
            handle.Released = true;
    }

    public async Task<SceneObject> InstantiateAsync(AssetReference reference, SceneObject parent, Action<SceneObject>? beforeAttach = null)
    {
        ArgumentNullException.ThrowIfNull(reference);
        ArgumentNullException.ThrowIfNull(parent);
        var asset = await Acquire(reference.Key);
        SceneObject root;
        try
        {
            if (asset is not ObjectTemplate template)
                throw new InvalidOperationException($"{reference} is a {asset.GetType().Name}, not an object template");
            root = template.Create();
            beforeAttach?.Invoke(root);
            root.SetParent(parent, worldPositionStays: false);
        }
        catch
        {
            Drop(reference.Key);
            throw;
        }

        _instances.Add(root, reference.Key);
        return root;
    }

    public bool ReleaseInstance(SceneObject instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!_instances.Remove(instance, out var key))
            return false;
        instance.Destroy();
        Drop(key);
        return true;
    }

    private async Task LoadHandle(AssetReference reference, Handle handle)
    {
        try
        {
            var asset = await Acquire(reference.Key);
            if (handle.Released)
            {
                Drop(reference.Key);
                throw new OperationCanceledException($"{reference} was released before its load completed");
            }

            handle.Asset = asset;
        }
        catch
        {
            if (_handles.TryGetValue(reference, out var current) && current == handle)
                _handles.Remove(reference);
            throw;
        }
    }

    private async Task<object> Acquire(string key)
    {
        await _timers.NextFrame();
        if (_loaded.TryGetValue(key, out var loaded))
        {
            loaded.Holders++;
            return loaded.Asset;
        }

        if (!_catalogue.TryGetSource(key, out var source))
            throw new KeyNotFoundException($"No asset with key \"{key}\" in the catalogue");
        var asset = source.Load();
        _loaded.Add(key, new LoadedAsset(source, asset));
        return asset;
    }

    private void Drop(string key)
    {
        var loaded = _loaded[key];
        if (--loaded.Holders > 0)
            return;
        _loaded.Remove(key);
        loaded.Source.Unload(loaded.Asset);
    }

    private sealed class Handle
    {
        public Task Load { get; set; } = Task.CompletedTask;

        public object? Asset { get; set; }

        public bool Released { get; set; }
    }

    private sealed class LoadedAsset(IAssetSource source, object asset)
    {
        public IAssetSource Source { get; } = source;

        public object Asset { get; } = asset;

        public int Holders { get; set; } = 1;
    }
}
