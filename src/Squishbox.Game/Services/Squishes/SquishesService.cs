/*
 * Builds the catalogue of categories and toys and keeps the player's progress, medals and ad
 * unlocks in three stored dictionaries keyed by alias. Bootstrap loads the categories, copies them
 * and lets ApplyRemoteConfig hide, sort and override entries; it needs the remote configuration to
 * be ready. AddSquishProgress then raises a toy's points up to the remote goal and, on reaching
 * it, reports the medal and adds one to the count of the toy's category. Ad unlocks go their own
 * way through TryUnlockSquishByAds and do not touch progress.
 */
using Configs.RemoteConfig.Data.Squishes;
using Configs.Squishes;
using Services.Ads;
using Services.Analytics;
using Services.Assets;
using Services.RemoteConfig;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Utils.Persistent;

namespace Services.Squishes;

public sealed class SquishesService : ISquishesService
{
    public const string kCategoriesProgress = "SQUISHES/CATEGORIES_PROGRESS";
    public const string kSquishesProgress = "SQUISHES/SQUISHES_PROGRESS";
    public const string kSquishesAdsWatched = "SQUISHES/SQUISHES_ADS_WATCHED";

    private const string MEDAL_RECEIVED = "medal_received";

    // Unlisted items sort after every listed one and keep their order among themselves.
    private const int UNLISTED_OFFSET = 100000;

    private readonly IAssetsService _assetsService;
    private readonly IAdsService _adsService;
    private readonly IRemoteConfigService _remoteConfigService;
    private readonly IAnalyticsService _analyticsService;
    private readonly SquishesCategoriesConfig _categoriesConfig;
    private readonly PersistentIntDictionary _categoriesProgress;
    private readonly PersistentFloatDictionary _squishesProgress;
    private readonly PersistentBoolDictionary _squishesAdsWatched;
    private readonly ILog _log;
    /// <summary>
    /// Null until Bootstrap has loaded every category; the remote steps rely on it being set and
    /// edit it in place or replace it.
    /// </summary>
    private List<SquishesCategory>? _categories;
    /// <summary>
    /// Stays 0 until ApplyRemoteConfig reads it; with a goal of 0 AddSquishProgress returns at
    /// once, because stored progress of 0 already meets it.
    /// </summary>
    private float _squishLevelGoal;

    public SquishesService(
        IAssetsService assetsService,
        IAdsService adsService,
        IRemoteConfigService remoteConfigService,
        IAnalyticsService analyticsService,
        SquishesCategoriesConfig categoriesConfig,
        IPreferenceStore preferenceStore,
        ILog log)
    {
        _assetsService = assetsService;
        _adsService = adsService;
        _remoteConfigService = remoteConfigService;
        _analyticsService = analyticsService;
        _categoriesConfig = categoriesConfig;
        _categoriesProgress = new PersistentIntDictionary(preferenceStore, kCategoriesProgress);
        _squishesProgress = new PersistentFloatDictionary(preferenceStore, kSquishesProgress);
        _squishesAdsWatched = new PersistentBoolDictionary(preferenceStore, kSquishesAdsWatched);
        _log = log;
    }

    public IReadOnlyList<SquishesCategory>? Categories => _categories;

    public float SquishLevelGoal => _squishLevelGoal;

    public async Task Bootstrap()
    {
        // The containers are never released: the catalogue needs its categories for the whole run.
        var containers = await Task.WhenAll(_categoriesConfig.CategoriesReferences
            .Select(reference => _assetsService.GetContainer<AssetReference, SquishesCategory>(reference)));
        // WhenAll keeps the order of the references, so the configured order is the display order
        // unless a remote sorting changes it. An empty container throws before the assignment, so
        // a partly loaded catalogue is never published.
        _categories = containers
            .Select(container => Copy(container.Asset ?? throw new InvalidOperationException($"{container.Reference} is not a squishes category")))
            .ToList();
        // Must follow the assignment above, since each list step works on _categories.
        ApplyRemoteConfig();
    }

    public int GetCategoryProgress(SquishesCategory category)
    {
        ArgumentNullException.ThrowIfNull(category);
        return _categoriesProgress.Get(category.Alias, 0);
    }

    public float GetSquishProgress(SquishConfig squish) => _squishesProgress.Get(squish.Alias, 0f);

    public void AddSquishProgress(SquishConfig squish, float impact)
    {
        // NaN would pass through Math.Clamp and fail the "below goal" test further down, which
        // would count as a medal.
        if (float.IsNaN(impact))
            return;
        var progress = GetSquishProgress(squish);
        // A toy at its goal takes no more progress, which keeps its medal from being awarded again
        // on later calls.
        if (progress >= _squishLevelGoal)
            return;
        // With a goal of 100, progress 95 and impact 10 give 100 rather than 105, and the medal
        // follows; a negative impact lowers progress, but not below 0.
        var updated = Math.Clamp(progress + impact, 0f, _squishLevelGoal);
        // Stored before the category lookup, so the toy keeps its full progress even when no
        // category holds it.
        _squishesProgress.Set(squish.Alias, updated);
        if (updated < _squishLevelGoal)
            return;
        // The lookup runs on the catalogue after remote hiding and overrides, so the toy must
        // equal an entry in the current lists.
        var category = _categories?.Find(c => c.SquishesConfigs.Contains(squish));
        if (category is null)
        {
            _log.Warning($"Squish \"{squish.Alias}\" earned its medal but is in no category; no category medal counted");
            return;
        }

        _analyticsService.TrackItemEvent(category, squish, MEDAL_RECEIVED, null);
        IncrementCategoryProgress(category);
    }

    public bool GetSquishAdsWatchedStatus(SquishConfig squish) => _squishesAdsWatched.Get(squish.Alias, false);

    public async Task<bool> TryUnlockSquishByAds(SquishConfig squish)
    {
        var rewarded = await _adsService.TryShowRewarded();
        // The outcome is recorded before the task ends, so a caller that awaited it reads the same
        // answer from GetSquishAdsWatchedStatus.
        _squishesAdsWatched.Set(squish.Alias, rewarded);
        return rewarded;
    }

    /// <summary>
    /// The new category gets a toy list of its own, so hiding, sorting and overriding leave the
    /// loaded asset's list as it was.
    /// </summary>
    private static SquishesCategory Copy(SquishesCategory category) =>
        new(category.Name, category.Alias, category.IconReference, [.. category.SquishesConfigs]);

    /// <summary>
    /// Sorts by position in the remote order. For items a, b, c and the order [b, a], the keys are
    /// a = 1, b = 0 and c = 2 + 100000, which gives b, a, c. OrderBy is stable, so items with the
    /// same alias keep their order, and listed aliases that match no item have no effect.
    /// </summary>
    private static List<T> SortByListed<T>(IReadOnlyList<T> items, IReadOnlyList<string?> order, Func<T, string> alias) =>
        items
            .Select((item, index) => (Item: item, Index: index))
            .OrderBy(entry =>
            {
                var listed = IndexOf(order, alias(entry.Item));
                return listed >= 0 ? listed : entry.Index + UNLISTED_OFFSET;
            })
            .Select(static entry => entry.Item)
            .ToList();

    /// <summary>
    /// Case-sensitive position of the alias, or -1; for a repeated entry the first position counts,
    /// and null entries do not match a real alias.
    /// </summary>
    private static int IndexOf(IReadOnlyList<string?> list, string alias)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i], alias, StringComparison.Ordinal))
                return i;
        }

        return -1;
    }

    /// <summary>
    /// A category with no stored count reads as 0, so its first medal stores 1.
    /// </summary>
    private void IncrementCategoryProgress(SquishesCategory category) =>
        _categoriesProgress.Set(category.Alias, GetCategoryProgress(category) + 1);

    private void ApplyRemoteConfig()
    {
        // Read outside ApplyList, so a failure here, such as remote configuration that is not
        // ready, ends Bootstrap with an exception instead of a log entry.
        _squishLevelGoal = _remoteConfigService.GetValue("squishLevelGoal").LongValue;
        ApplyList<string?>("categoriesToHide", FilterCategoriesByRC);
        ApplyList<string?>("categoriesSorting", SortCategoriesByRC);
        ApplyList<string?>("squishesToHide", FilterSquishesByRC);
        ApplyList<SquishesSortingOverride?>("squishesSortingOverrides", SortSquishesByRC);
        ApplyList<SquishAccessTypeOverride?>("squishesAccessTypesOverrides", ApplySquishesAccessTypesByRC);
        ApplyList<SquishNumToOpenOverride?>("squishesNumToOpenOverrides", ApplySquishesNumToOpenByRC);
    }

    // Each step stands alone: a value that does not parse is logged and leaves only its own step undone.
    private void ApplyList<T>(string key, Action<IReadOnlyList<T>> apply)
    {
        try
        {
            // A JSON null yields a null list, which skips the step without an error.
            var list = RemoteListReader.Read<T>(_remoteConfigService.GetValue(key).StringValue);
            if (list is not null)
                apply(list);
        }
        catch (Exception ex)
        {
            _log.Error($"Cannot apply the remote value \"{key}\"", ex);
        }
    }

    private void FilterCategoriesByRC(IReadOnlyList<string?> hidden) =>
        _categories!.RemoveAll(category => IndexOf(hidden, category.Alias) >= 0);

    /// <summary>
    /// Replaces the list instead of sorting in place, so a reference taken from Categories earlier
    /// would keep the old order.
    /// </summary>
    private void SortCategoriesByRC(IReadOnlyList<string?> order) =>
        _categories = SortByListed(_categories!, order, static category => category.Alias);

    /// <summary>
    /// A category whose toys are all hidden stays in the catalogue with an empty list.
    /// </summary>
    private void FilterSquishesByRC(IReadOnlyList<string?> hidden)
    {
        foreach (var category in _categories!)
            category.SquishesConfigs = category.SquishesConfigs.Where(squish => IndexOf(hidden, squish.Alias) < 0).ToList();
    }

    private void SortSquishesByRC(IReadOnlyList<SquishesSortingOverride?> overrides)
    {
        foreach (var sorting in overrides)
        {
            // A null entry or an alias that fits no category is passed over, for instance when
            // that category was hidden by an earlier step.
            var category = _categories!.Find(c => string.Equals(c.Alias, sorting?.CategoryAlias, StringComparison.Ordinal));
            if (category is null)
                continue;
            // Without an order every toy counts as unlisted, so the category keeps its present
            // order.
            category.SquishesConfigs = SortByListed(category.SquishesConfigs, sorting!.SquishesOrder ?? [], static squish => squish.Alias);
        }
    }

    /// <summary>
    /// Builds a changed copy of the toy with "with", so the config object from the loaded asset
    /// keeps its own access type.
    /// </summary>
    private void ApplySquishesAccessTypesByRC(IReadOnlyList<SquishAccessTypeOverride?> overrides) =>
        OverrideSquishes(overrides, static o => o.Alias, static (squish, o) => squish with { AccessType = o.Type });

    private void ApplySquishesNumToOpenByRC(IReadOnlyList<SquishNumToOpenOverride?> overrides) =>
        OverrideSquishes(overrides, static o => o.Alias, static (squish, o) => squish with { SquishesToOpen = o.Num });

    // The first override naming a toy wins.
    private void OverrideSquishes<TOverride>(IReadOnlyList<TOverride?> overrides, Func<TOverride, string?> alias, Func<SquishConfig, TOverride, SquishConfig> apply)
        where TOverride : class
    {
        // Goes through every category, so a toy listed in several of them gets the same override
        // in each; toys without a match are kept as they are.
        foreach (var category in _categories!)
        {
            category.SquishesConfigs = category.SquishesConfigs
                .Select(squish =>
                {
                    var match = overrides.FirstOrDefault(o => o is not null && string.Equals(alias(o), squish.Alias, StringComparison.Ordinal));
                    return match is null ? squish : apply(squish, match);
                })
                .ToList();
        }
    }
}
