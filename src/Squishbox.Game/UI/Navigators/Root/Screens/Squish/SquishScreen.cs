using Configs.Squishes;
using Services.Ads;
using Services.Squishes;
using Squishbox.Engine.Async;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Tweens;
using Squishbox.Engine.UI.Controls;
using UI.Components.Celebration;
using UI.Components.Header;
using Utils.UI;

namespace UI.Navigators.Root.Screens.Squish;

/// <summary>
/// The play screen: loads the level scene for one toy beside the screens, shows the toy's
/// progress and medal, and unloads the level when the player goes back. The bar filling while
/// the screen shows is celebrated, and the toys its medal opens are marked new.
/// </summary>
public sealed class SquishScreen : FadingStackScreenWithBanner
{
    public const string ALIAS = "Squish";
    public const string LEVEL_SCENE = "Level";
    public const string kTutorialEnabled = "TutorialEnabled";
    private const float PROGRESS_DELAY = 0.1f;
    private const float PROGRESS_DURATION = 0.2f;

    private Components.Loader.Loader _loader = null!;
    private SceneObject _uiContainer = null!;
    private Slider _progressBar = null!;
    private Image _medalImage = null!;
    private MedalCelebration _celebration = null!;
    private IPreferenceStore _prefs = null!;
    private bool? _wasFull;
    private ISquishesService _squishesService = null!;
    private IAdsService _adsService = null!;
    private SceneManager _sceneLoader = null!;
    private Header _uiHeader = null!;
    private TweenRunner _tweens = null!;
    private ILog _log = null!;
    private SquishesCategory _category = null!;
    private SquishConfig _squishConfig;
    private bool _isTutorialEnabled;
    private Task? _levelLoad;

    public override string ScreenAlias => ALIAS;

    public Components.Loader.Loader Loader => _loader;

    public SquishConfig SquishConfig => _squishConfig;

    /// <summary>The toys that this visit's medal opened; the collection screen names them.</summary>
    public IReadOnlyList<SquishConfig> NewlyOpened { get; private set; } = [];

    public void Constructor(ISquishesService squishesService, IAdsService adsService, SceneManager sceneLoader,
        [Id(Header.kRootScreensHeader)] Header uiHeader, TweenRunner tweens, IPreferenceStore prefs, ILog log)
    {
        _prefs = prefs;
        _squishesService = squishesService;
        _adsService = adsService;
        _sceneLoader = sceneLoader;
        _uiHeader = uiHeader;
        _tweens = tweens;
        _log = log;
    }

    /// <summary>The template's parts, set by the code that builds the screen.</summary>
    internal void SetTemplateParts(Components.Loader.Loader loader, SceneObject uiContainer, Slider progressBar, Image medalImage,
        MedalCelebration celebration)
    {
        _celebration = celebration;
        _loader = loader;
        _uiContainer = uiContainer;
        _progressBar = progressBar;
        _medalImage = medalImage;
    }

    /// <summary>Called right after the push; the values are read when the level's scope is built and once it has loaded.</summary>
    public void SetData(SquishesCategory category, SquishConfig squishConfig, bool isTutorialEnabled)
    {
        ArgumentNullException.ThrowIfNull(category);
        _category = category;
        _squishConfig = squishConfig;
        _isTutorialEnabled = isTutorialEnabled;
    }

    public override void OnAppear(Action? onComplete) => AppearAsync(onComplete).Forget(_log);

    private async Task AppearAsync(Action? onComplete)
    {
        base.OnAppear(onComplete);
        _uiHeader.BackButton.AddOnClickListener(HandleBackBtnClick);
        _uiContainer.SetActive(false);
        _loader.Show();
        _levelLoad = _sceneLoader.LoadSceneAsync(LEVEL_SCENE, LoadSceneMode.Additive, binder =>
        {
            binder.BindInstance(_category);
            binder.BindInstance(_squishConfig);
            binder.BindInstance(_isTutorialEnabled).WithId(kTutorialEnabled);
        });
        await _levelLoad;
        if (IsDestroyed)
            return;
        _loader.Hide();
        SetupDataBindings();
        _uiContainer.SetActive(true);
    }

    private void SetupDataBindings() =>
        BindData(() => _squishesService.GetSquishProgress(_squishConfig), progress =>
        {
            var fraction = progress / _squishesService.SquishLevelGoal;
            _tweens.KillAll(_progressBar);
            _tweens.To(() => _progressBar.Value, _progressBar.SetValueWithoutNotify, fraction, PROGRESS_DURATION)
                .SetDelay(PROGRESS_DELAY)
                .SetTarget(_progressBar);
            var full = fraction >= 1f;
            if (full)
                _medalImage.Color = Color.White;
            // Only a bar that fills while the player squeezes is celebrated, not one full on arrival.
            if (full && _wasFull == false)
                Celebrate();
            _wasFull = full;
        }, static (previous, current) => previous != current);

    private void Celebrate()
    {
        _celebration.Play();
        NewlyOpened = NewToys.MarkOpenedBy(_prefs, _category, _squishesService.GetCategoryProgress(_category));
    }

    private void HandleBackBtnClick() => BackAsync().Forget(_log);

    private async Task BackAsync()
    {
        _adsService.TryShowInterstitial().Forget(_log);
        _uiHeader.BackButton.RemoveOnClickListener(HandleBackBtnClick);
        Navigator.Back();
        // Back during the load: the scene can only go once it is there.
        if (_levelLoad is not null)
            await _levelLoad;
        await _sceneLoader.UnloadSceneAsync(LEVEL_SCENE);
    }
}
