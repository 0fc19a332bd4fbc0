using Configs.Squishes;
using Services.Analytics;
using Services.Squishes;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI;
using UI.Components.AddressableImage;
using Utils.UI;
using Squishbox.Engine.Events;

namespace UI.Navigators.Root.Screens.Collection.Components;

/// <summary>
/// One toy's tile: locked behind its category's medal count, waiting for its rewarded ad, or
/// open with its picture; with a medal once the toy reached its goal. Tapping an open toy
/// raises the click listeners.
/// </summary>
public sealed class CollectionSquishItem : DataBindingView
{
    public const string REWARD_STARTED = "reward_started";
    public const string REWARD_RECEIVED = "reward_received";
    public const string OPENED = "opened";

    private readonly ListenerList<Action<SquishConfig>> _onClick = new();
    private Button _containerButton = null!;
    private AddressableImage _squishImage = null!;
    private SceneObject _adsIcon = null!;
    private SceneObject _medalIcon = null!;
    private SceneObject _progressContainer = null!;
    private TextLabel _progressCounter = null!;
    private ISquishesService _squishesService = null!;
    private IAnalyticsService _analyticsService = null!;
    private ILog _log = null!;
    private SquishesCategory _squishesCategory = null!;
    private SquishConfig _squishConfig;

    public SquishConfig SquishConfig => _squishConfig;

    public void Constructor(ISquishesService squishesService, IAnalyticsService analyticsService, ILog log)
    {
        _squishesService = squishesService;
        _analyticsService = analyticsService;
        _log = log;
    }

    /// <summary>The template's parts, set by the code that builds the tile.</summary>
    internal void SetTemplateParts(Button containerButton, AddressableImage squishImage, SceneObject adsIcon, SceneObject medalIcon,
        SceneObject progressContainer, TextLabel progressCounter)
    {
        _containerButton = containerButton;
        _squishImage = squishImage;
        _adsIcon = adsIcon;
        _medalIcon = medalIcon;
        _progressContainer = progressContainer;
        _progressCounter = progressCounter;
    }

    public void SetSquishConfig(SquishesCategory squishesCategory, SquishConfig squishConfig)
    {
        ArgumentNullException.ThrowIfNull(squishesCategory);
        _squishesCategory = squishesCategory;
        _squishConfig = squishConfig;
        SetupDataBindings();
        _containerButton.AddOnClickListener(HandleClick);
    }

    public void AddOnClickListener(Action<SquishConfig> listener)
    {
        _onClick.Add(listener);
    }

    public void RemoveClickListener(Action<SquishConfig> listener) => _onClick.Remove(listener);

    private void SetupDataBindings()
    {
        var toOpen = _squishConfig.SquishesToOpen;
        if (toOpen <= 0)
        {
            ShowOpen();
        }
        else
        {
            BindData(() => _squishesService.GetCategoryProgress(_squishesCategory), medals =>
            {
                if (medals < toOpen)
                {
                    _progressContainer.SetActive(true);
                    _progressCounter.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", medals, toOpen);
                }
                else
                {
                    ShowOpen();
                }
            }, static (previous, current) => previous != current);
        }

        if (_squishConfig.AccessType == SquishAccessType.Ads)
            BindData(() => _squishesService.GetSquishAdsWatchedStatus(_squishConfig), watched => _adsIcon.SetActive(!watched),
                static (previous, current) => previous != current);
        else
            _adsIcon.SetActive(false);

        BindData(() => _squishesService.GetSquishProgress(_squishConfig),
            progress => _medalIcon.SetActive(progress >= _squishesService.SquishLevelGoal),
            static (previous, current) => previous != current);
    }

    private void ShowOpen()
    {
        _progressContainer.SetActive(false);
        _squishImage.SetSpriteReference(_squishConfig.PreviewImageReference).Forget(_log);
    }

    private void HandleClick() => HandleClickAsync().Forget(_log);

    private async Task HandleClickAsync()
    {
        var config = _squishConfig;
        if (config.SquishesToOpen > 0 && _squishesService.GetCategoryProgress(_squishesCategory) < config.SquishesToOpen)
            return;
        if (config.AccessType == SquishAccessType.Ads && !_squishesService.GetSquishAdsWatchedStatus(config))
        {
            _analyticsService.TrackItemEvent(_squishesCategory, config, REWARD_STARTED, null);
            if (!await _squishesService.TryUnlockSquishByAds(config))
                return;
            _analyticsService.TrackItemEvent(_squishesCategory, config, REWARD_RECEIVED, null);
        }

        _analyticsService.TrackItemEvent(_squishesCategory, config, OPENED, null);
        foreach (var listener in _onClick.Items)
            listener(config);
    }
}
