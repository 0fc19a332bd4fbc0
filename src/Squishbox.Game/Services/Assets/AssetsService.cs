/*
 * Loads assets on demand and shares one container per reference among its callers, counting how
 * many hold it. GetContainer loads a reference that is not cached, retrying until it succeeds,
 * then adds one to its count. Each successful GetContainer is paired with one ReleaseContainer,
 * which unloads the asset once nothing holds it.
 */
using System.Globalization;
using Services.Assets.Containers;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Async;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;

namespace Services.Assets;

public sealed class AssetsService : IAssetsService
{
    /// <summary>Longest pause between two load attempts, in seconds.</summary>
    public const int MaxRetryDelay = 60;

    private readonly DiContainer _diContainer;
    /// <summary>
    /// Keys compare by object identity, so two equal but distinct reference objects get separate
    /// containers and counts.
    /// </summary>
    private readonly Dictionary<AssetReference, IAssetContainer> _assetsContainersCache = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AssetReference, int> _containersRefsCount = new(ReferenceEqualityComparer.Instance);
    private readonly IAssetLoader _loader;
    private readonly ITimers _timers;
    private readonly ILog _log;
    /// <summary>
    /// Failed loads since the last success, shared by all references, so one asset's failures
    /// lengthen another's wait.
    /// </summary>
    private int _exceptionsCount;

    public AssetsService(DiContainer diContainer, IAssetLoader loader, ITimers timers, ILog log)
    {
        _diContainer = diContainer;
        _loader = loader;
        _timers = timers;
        _log = log;
    }

    public async Task<AssetContainer<TRef, TObject>> GetContainer<TRef, TObject>(TRef reference)
        where TRef : AssetReference
        where TObject : class
    {
        ArgumentNullException.ThrowIfNull(reference);
        while (!_assetsContainersCache.ContainsKey(reference))
        {
            try
            {
                await _loader.LoadAsync(reference);
            }
            catch (Exception ex)
            {
                _log.Error($"Failed to load {reference}", ex);
                _exceptionsCount++;
                // Doubles the wait with each failure in a row: 2, 4, 8, 16, 32 seconds, then 60,
                // since 64 exceeds the cap.
                await _timers.Delay(Math.Min(Math.Pow(2, _exceptionsCount), MaxRetryDelay));
                continue;
            }

            _exceptionsCount = 0;
            // A second request for the same reference may have finished the same load first.
            if (!_assetsContainersCache.ContainsKey(reference))
            {
                _assetsContainersCache.Add(reference, new AssetContainer<TRef, TObject>(_diContainer, _loader, reference));
                _containersRefsCount.Add(reference, 0);
            }
        }

        // Throws before the count rises, so a request with mismatched types leaves nothing to
        // release.
        if (_assetsContainersCache[reference] is not AssetContainer<TRef, TObject> container)
            throw new InvalidOperationException($"{reference} is held as a {_assetsContainersCache[reference].GetType().Name}, not as a container of {typeof(TObject).Name}");
        _containersRefsCount[reference]++;
        return container;
    }

    public void ReleaseContainer(IAssetContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        var reference = container.Reference;
        if (!_assetsContainersCache.ContainsKey(reference))
        {
            _log.Error(string.Format(CultureInfo.InvariantCulture, "Cannot find container with provided ref {0}", reference));
            return;
        }

        // Unloading needs both this count and the container's own RefsCount at zero; until then
        // the entry stays cached for later requests.
        var count = --_containersRefsCount[reference];
        if (container.RefsCount != 0 || count != 0)
            return;
        _assetsContainersCache.Remove(reference);
        _containersRefsCount.Remove(reference);
        _loader.Release(reference);
    }
}
