using Configs.Squishes;
using Services.Analytics;
using Services.Music;
using Services.RemoteConfig;
using Services.Squishes;
using Squishbox.Engine.DI;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI;
using UI.Navigators.Root.Screens.Collection;
using UI.Navigators.Root.Screens.Main.Components;

namespace UI.Navigators.Root.Screens.Main;

/// <summary>
/// The first screen: one entry per category, the rate-us entry last and, when remote
/// configuration places it, the cross-promotion entry. The list is built once per instance.
/// </summary>
public sealed class MainScreen : FadingStackScreenWithBanner
{
    public const string ALIAS = "Main";
    public const string CrossPromoIndex = "crossPromoIndex";

    private SceneObject _listContainer = null!;
    private ObjectTemplate _listItemPrefab = null!;
    private ObjectTemplate _listItemRateUsPrefab = null!;
    private ObjectTemplate _crossPromoPrefab = null!;
    private DiContainer _diContainer = null!;
    private ISquishesService _squishesService = null!;
    private IAnalyticsService _analyticsService = null!;
    private IMusicService _musicService = null!;
    private int _crossPromoIndex;

    public override string ScreenAlias => ALIAS;

    public void Construct(DiContainer diContainer, ISquishesService squishesService, IAnalyticsService analyticsService,
        IRemoteConfigService remoteConfigService, IMusicService musicService)
    {
        ArgumentNullException.ThrowIfNull(remoteConfigService);
        _diContainer = diContainer;
        _musicService = musicService;
        _squishesService = squishesService;
        _analyticsService = analyticsService;
        _crossPromoIndex = unchecked((int)remoteConfigService.GetValue(CrossPromoIndex).LongValue);
    }

    /// <summary>The template's parts, set by the code that builds the screen.</summary>
    internal void SetTemplateParts(SceneObject listContainer, ObjectTemplate listItemPrefab, ObjectTemplate listItemRateUsPrefab,
        ObjectTemplate crossPromoPrefab)
    {
        _listContainer = listContainer;
        _listItemPrefab = listItemPrefab;
        _listItemRateUsPrefab = listItemRateUsPrefab;
        _crossPromoPrefab = crossPromoPrefab;
    }

    public override void OnBecameActive()
    {
        _analyticsService.TrackEvent("main_menu", "opened", null, null);
        _musicService.Play();
        base.OnBecameActive();
    }

    protected override void Awake()
    {
        foreach (var category in _squishesService.Categories ?? [])
        {
            var item = _diContainer.InstantiateTemplate(_listItemPrefab, _listContainer).GetComponent<MainScreenListItem>()
                ?? throw new InvalidOperationException($"List item template {_listItemPrefab.Name} has no {nameof(MainScreenListItem)}");
            item.SetCategory(category);
            item.AddOnClickListener(HandleCategorySelect);
        }

        _diContainer.InstantiateTemplate(_listItemRateUsPrefab, _listContainer);
        if (_crossPromoIndex >= 0)
            _diContainer.InstantiateTemplate(_crossPromoPrefab, _listContainer).SetSiblingIndex(_crossPromoIndex);
        _listContainer.GetComponent<LayoutGroup>()?.Rebuild();
    }

    private void HandleCategorySelect(SquishesCategory category)
    {
        Navigator.Push<CollectionScreen>().SetCategory(category);
        _analyticsService.TrackEvent(category.Alias + "_section", "opened", null, null);
    }
}
