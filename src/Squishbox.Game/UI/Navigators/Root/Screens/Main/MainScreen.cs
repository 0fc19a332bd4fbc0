/*
 * Builds the main list of category cards and leads from a chosen card to its collection screen.
 * Construct and SetTemplateParts supply what Awake needs; Awake then creates the entries in list
 * order and subscribes to each category's click. Whenever the screen becomes active it records the
 * visit, starts the music and works out the subtitle again from the stored new-toy marks. A click
 * pushes the collection screen and hands it the category.
 */
using Configs.Squishes;
using Services.Analytics;
using Services.Music;
using Services.RemoteConfig;
using Services.Squishes;
using Squishbox.Engine.DI;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Layout;
using UI.Navigators.Root.Screens.Collection;
using UI.Navigators.Root.Screens.Main.Components;
using Utils.UI;

namespace UI.Navigators.Root.Screens.Main;

/// <summary>
/// The first screen: one entry per category, the rate-us entry last and, when remote
/// configuration places it, the cross-promotion entry. The list is built once per instance.
/// </summary>
public sealed class MainScreen : FadingStackScreenWithBanner
{
    public const string ALIAS = "Main";
    public const string CrossPromoIndex = "crossPromoIndex";
    public const string SUBTITLE = "Pick a box and squeeze!";

    private SceneObject _listContainer = null!;
    private ObjectTemplate _listItemPrefab = null!;
    private ObjectTemplate _listItemRateUsPrefab = null!;
    private ObjectTemplate _crossPromoPrefab = null!;
    private DiContainer _diContainer = null!;
    private ISquishesService _squishesService = null!;
    private IAnalyticsService _analyticsService = null!;
    private IMusicService _musicService = null!;
    private IPreferenceStore _prefs = null!;
    private TextLabel _subtitle = null!;
    private int _crossPromoIndex;

    public override string ScreenAlias => ALIAS;

    public void Construct(DiContainer diContainer, ISquishesService squishesService, IAnalyticsService analyticsService,
        IRemoteConfigService remoteConfigService, IMusicService musicService, IPreferenceStore prefs)
    {
        _prefs = prefs;
        ArgumentNullException.ThrowIfNull(remoteConfigService);
        _diContainer = diContainer;
        _musicService = musicService;
        _squishesService = squishesService;
        _analyticsService = analyticsService;
        // The cast keeps the low 32 bits and does not throw on a large value; the sign of the
        // result decides in Awake whether the promotion is shown.
        _crossPromoIndex = unchecked((int)remoteConfigService.GetValue(CrossPromoIndex).LongValue);
    }

    /// <summary>The template's parts, set by the code that builds the screen.</summary>
    internal void SetTemplateParts(SceneObject listContainer, ObjectTemplate listItemPrefab, ObjectTemplate listItemRateUsPrefab,
        ObjectTemplate crossPromoPrefab, TextLabel subtitle)
    {
        _subtitle = subtitle;
        _listContainer = listContainer;
        _listItemPrefab = listItemPrefab;
        _listItemRateUsPrefab = listItemRateUsPrefab;
        _crossPromoPrefab = crossPromoPrefab;
    }

    public override void OnBecameActive()
    {
        _analyticsService.TrackEvent("main_menu", "opened", null, null);
        _musicService.Play();
        // Read again on each activation, since the marks can change while the player is on other
        // screens; without a new toy the fixed subtitle returns.
        _subtitle.Text = NewToysLine() ?? SUBTITLE;
        base.OnBecameActive();
    }

    protected override void Awake()
    {
        // A null category list counts as empty, so the screen still gets its rate-us entry.
        foreach (var category in _squishesService.Categories ?? [])
        {
            var item = _diContainer.InstantiateTemplate(_listItemPrefab, _listContainer).GetComponent<MainScreenListItem>()
                ?? throw new InvalidOperationException($"List item template {_listItemPrefab.Name} has no {nameof(MainScreenListItem)}");
            item.SetCategory(category);
            item.AddOnClickListener(HandleCategorySelect);
        }

        _diContainer.InstantiateTemplate(_listItemRateUsPrefab, _listContainer);
        // A negative index leaves the promotion out. Otherwise it is added last and then moved:
        // with three categories and index 1 the order is first category, promotion, second, third,
        // rate-us.
        if (_crossPromoIndex >= 0)
            _diContainer.InstantiateTemplate(_crossPromoPrefab, _listContainer).SetSiblingIndex(_crossPromoIndex);
        // Runs after the last insertion and move, so the layout is worked out from the final
        // order; a container without a layout group is left alone.
        _listContainer.GetComponent<LayoutGroup>()?.Rebuild();
    }

    // A toy a medal opened and not opened yet is named here too: after the first toy the player
    // comes back to this screen, not to the toy's collection.
    private string? NewToysLine()
    {
        foreach (var category in _squishesService.Categories ?? [])
        {
            foreach (var toy in category.SquishesConfigs)
            {
                // The first match in category order, then toy order, wins, so one toy is named
                // even when several are new.
                if (NewToys.IsNew(_prefs, toy))
                    return $"New toy in {category.Name}: {NewToys.NameOf(toy)}!";
            }
        }

        return null;
    }

    private void HandleCategorySelect(SquishesCategory category)
    {
        // The category can only be set on the instance that Push returns, so the new screen must
        // cope with being pushed before it has one.
        Navigator.Push<CollectionScreen>().SetCategory(category);
        _analyticsService.TrackEvent(category.Alias + "_section", "opened", null, null);
    }
}
