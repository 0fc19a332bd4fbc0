/*
 * Fills the screen with a category's tiles and routes their taps: an open tile pushes the squish
 * screen, a locked one rewrites the hint line. SetTemplateParts and Constructor must both run
 * before SetCategory, which instantiates pages and tiles through the container. Activation may
 * come before SetCategory, so both look for new toys in the shared tile list, which is still empty
 * on the earlier pass. The new-toy text, the first-lock explanation and a tapped lock's text share
 * one label, each replacing the last.
 */
using System.Globalization;
using Configs.Squishes;
using Services.Ads;
using Services.Squishes;
using Squishbox.Engine.Async;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Layout;
using UI.Components.Header;
using UI.Navigators.Root.Screens.Collection.Components;
using UI.Navigators.Root.Screens.Squish;
using Utils.UI;

namespace UI.Navigators.Root.Screens.Collection;

/// <summary>
/// The toys of one category as pages of tiles. Pages are only ever added, so its template is
/// not poolable: each visit builds a fresh screen.
/// </summary>
public sealed class CollectionScreen : FadingStackScreenWithBanner
{
    public const string ALIAS = "Collection";
    /// <summary>
    /// Preference key whose nonzero value keeps the first-lock explanation from showing again;
    /// renaming it would show that text once more to players who have seen it.
    /// </summary>
    public const string kLockHintShown = "COLLECTION/LOCK_HINT_SHOWN";

    private int _pageItemsCount = 9;
    private TextLabel _categoryName = null!;
    private TextLabel _hint = null!;
    private IPreferenceStore _prefs = null!;
    private ISquishesService _squishesService = null!;
    private readonly List<CollectionSquishItem> _items = [];
    private SceneObject _pagesContainer = null!;
    private ObjectTemplate _itemsPagePrefab = null!;
    private ObjectTemplate _itemPrefab = null!;
    private DiContainer _diContainer = null!;
    private IAdsService _adsService = null!;
    private Header _uiHeader = null!;
    private ILog _log = null!;
    /// <summary>
    /// Null until SetCategory runs. The tile handlers may use it with "!" because tiles exist only
    /// after it is set.
    /// </summary>
    private SquishesCategory? _category;

    public override string ScreenAlias => ALIAS;

    public SquishesCategory? Category => _category;

    public void Constructor(DiContainer diContainer, IAdsService adsService, [Id(Header.kRootScreensHeader)] Header uiHeader,
        ISquishesService squishesService, IPreferenceStore prefs, ILog log)
    {
        _squishesService = squishesService;
        _prefs = prefs;
        _diContainer = diContainer;
        _adsService = adsService;
        _uiHeader = uiHeader;
        _log = log;
    }

    /// <summary>The line under the tiles that explains a lock; empty when there is nothing to explain.</summary>
    public string Hint => _hint.Text;

    /// <summary>The template's parts, set by the code that builds the screen.</summary>
    internal void SetTemplateParts(TextLabel categoryName, SceneObject pagesContainer, ObjectTemplate itemsPagePrefab, ObjectTemplate itemPrefab,
        TextLabel hint, int pageItemsCount = 9)
    {
        _hint = hint;
        // The count is a divisor in SetCategory, so zero must be refused here.
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pageItemsCount);
        _categoryName = categoryName;
        _pagesContainer = pagesContainer;
        _itemsPagePrefab = itemsPagePrefab;
        _itemPrefab = itemPrefab;
        _pageItemsCount = pageItemsCount;
    }

    /// <summary>
    /// Call once per screen: nothing here removes earlier tiles, so a second category would be
    /// appended after the first.
    /// </summary>
    public void SetCategory(SquishesCategory category)
    {
        ArgumentNullException.ThrowIfNull(category);
        _category = category;
        _categoryName.Text = category.Name;
        var squishes = category.SquishesConfigs;
        // Division rounded up: 20 toys at 9 per page give 28 / 9 = 3 pages, 18 give 26 / 9 = 2,
        // and an empty category gives none.
        var pages = (squishes.Count + _pageItemsCount - 1) / _pageItemsCount;
        for (var i = 0; i < pages; i++)
        {
            var page = _diContainer.InstantiateTemplate(_itemsPagePrefab, _pagesContainer);
            // The last page takes the remainder: with 20 toys, page index 2 gets 20 - 18 = 2
            // tiles.
            var onPage = Math.Min(squishes.Count - i * _pageItemsCount, _pageItemsCount);
            for (var j = 0; j < onPage; j++)
            {
                var item = _diContainer.InstantiateTemplate(_itemPrefab, page).GetComponent<CollectionSquishItem>()
                    ?? throw new InvalidOperationException($"Tile template {_itemPrefab.Name} has no {nameof(CollectionSquishItem)}");
                item.SetSquishConfig(category, squishes[i * _pageItemsCount + j]);
                item.AddOnClickListener(HandleSquishSelection);
                item.AddOnLockedClickListener(HandleLockedSelection);
                _items.Add(item);
            }
        }

        _pagesContainer.GetComponent<LayoutGroup>()?.Rebuild();
        // The screen became active before its tiles existed: a toy opened elsewhere (the
        // onboarding toy's medal) is named now, and the lock explanation waits for a quieter visit.
        if (!AnnounceNewToys())
            ExplainFirstLock(category);
    }

    // Once ever, the first lock says what its counter counts.
    private void ExplainFirstLock(SquishesCategory category)
    {
        var locked = _items.FirstOrDefault(static i => i.IsLocked);
        if (locked is null || _prefs.GetInt(kLockHintShown) != 0)
            return;
        // Reached only once a locked tile was found, so a category without locks does not use up
        // the single showing.
        _prefs.SetInt(kLockHintShown, 1);
        _hint.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1} = your {2} medals / medals that open it",
            _squishesService.GetCategoryProgress(category), locked.SquishConfig.SquishesToOpen, category.Name);
    }

    /// <summary>
    /// On a return from a toy's screen the tiles already exist, so this pass brings their badges up
    /// to date.
    /// </summary>
    public override void OnBecameActive()
    {
        base.OnBecameActive();
        _ = AnnounceNewToys();
        _uiHeader.BackButton.AddOnClickListener(HandleBackBtnClick);
    }

    /// <summary>
    /// The header outlives this visit, so the handler must come off here; it goes at once, without
    /// waiting for the fade-out to end.
    /// </summary>
    public override void OnBecameInactive()
    {
        base.OnBecameInactive();
        _uiHeader.BackButton.RemoveOnClickListener(HandleBackBtnClick);
    }

    private void HandleSquishSelection(SquishConfig squishConfig) =>
        Navigator.Push<SquishScreen>().SetData(_category!, squishConfig, false);

    // A toy a medal opened and the player has not opened yet: the line names it, its tile stands out.
    private bool AnnounceNewToys()
    {
        var names = new List<string>();
        foreach (var item in _items)
        {
            // Refresh comes first because IsNew reads the badge, not the stored mark.
            item.RefreshNew();
            if (item.IsNew)
                names.Add(NewToys.NameOf(item.SquishConfig));
        }

        if (names.Count == 0)
            return false;
        _hint.Text = (names.Count == 1 ? "New toy: " : "New toys: ") + string.Join(", ", names) + "!";
        return true;
    }

    private void HandleLockedSelection(SquishConfig squishConfig, int medals)
    {
        // At least 1, since a tile raises this only while its medals are below the count. With 5
        // needed, 3 medals read "2 more ... medals open this toy" and 4 read "1 more ... medal
        // opens this toy".
        var missing = squishConfig.SquishesToOpen - medals;
        _hint.Text = string.Format(CultureInfo.InvariantCulture, "{0} more {1} medal{2} open{3} this toy", missing, _category!.Name,
            missing == 1 ? "" : "s", missing == 1 ? "s" : "");
    }

    private void HandleBackBtnClick()
    {
        // Not awaited, so going back does not depend on how the ad turns out.
        _adsService.TryShowInterstitial().Forget(_log);
        Navigator.Back();
    }
}
