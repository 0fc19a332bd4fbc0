/*
 * Hands out screens in a get-then-release cycle: GetInstanceFor takes a free pooled instance or
 * has the subclass create one through CreatePrefabOf, and ReleaseInstance either frees the pool
 * entry or destroys the object. The InUse flag of an entry is what both sides share; changing it
 * also switches the object's active state, and a held screen is not handed out again until its
 * release clears the flag.
 */
using Quillmoor.Navigation.Screens;

namespace Quillmoor.Navigation.InstancesManagers;

/// <summary>
/// Reuses released poolable screens (first free one in creation order) and creates a new one
/// only when every pooled instance of the type is in use. Pools only grow.
/// </summary>
public abstract class BaseScreensInstancesManager<TBaseScreen> : IScreensInstancesManager<TBaseScreen>
    where TBaseScreen : BaseScreen
{
    // Keyed by the short class name, as screens are looked up by type name.
    private readonly Dictionary<string, List<ScreenInstancePoolItem<TBaseScreen>>> _poolsMap = new(StringComparer.Ordinal);

    public virtual TScreen GetInstanceFor<TScreen>()
        where TScreen : TBaseScreen
    {
        if (GetUnusedPooledScreen<TScreen>() is { } pooled)
        {
            SetPullItemAsUsed(pooled);
            return (TScreen)pooled.Instance;
        }

        var screen = CreatePrefabOf<TScreen>();
        // A new poolable screen joins the pool already marked as used, so the next request cannot
        // receive it too; a non-poolable one stays untracked.
        if (screen.IsPoolable)
            SetPullItemAsUsed(AddScreenToPool<TScreen>(screen));
        return screen;
    }

    public virtual void ReleaseInstance(TBaseScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (screen.IsPoolable)
        {
            // Searches all pools by reference because the key is the type requested from
            // GetInstanceFor, which can be a base of the screen's own class.
            foreach (var pool in _poolsMap.Values)
            {
                var item = pool.Find(i => ReferenceEquals(i.Instance, screen));
                if (item is not null)
                {
                    SetPullItemAsUnused(item);
                    return;
                }
            }
        }

        // Reached by non-poolable screens and by poolable ones that no pool holds.
        screen.SceneObject.Destroy();
    }

    protected abstract TScreen CreatePrefabOf<TScreen>()
        where TScreen : TBaseScreen;

    protected virtual void SetPullItemAsUsed(ScreenInstancePoolItem<TBaseScreen> item)
    {
        item.InUse = true;
        item.Instance.SceneObject.SetActive(true);
    }

    protected virtual void SetPullItemAsUnused(ScreenInstancePoolItem<TBaseScreen> item)
    {
        item.InUse = false;
        item.Instance.SceneObject.SetActive(false);
    }

    private ScreenInstancePoolItem<TBaseScreen>? GetUnusedPooledScreen<TScreen>()
        where TScreen : TBaseScreen =>
        _poolsMap.TryGetValue(typeof(TScreen).Name, out var pool) ? pool.Find(i => !i.InUse) : null;

    private ScreenInstancePoolItem<TBaseScreen> AddScreenToPool<TScreen>(TScreen screen)
        where TScreen : TBaseScreen
    {
        var name = typeof(TScreen).Name;
        if (!_poolsMap.TryGetValue(name, out var pool))
            _poolsMap[name] = pool = [];
        var item = new ScreenInstancePoolItem<TBaseScreen>(screen);
        pool.Add(item);
        return item;
    }
}
