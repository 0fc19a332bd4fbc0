/*
 * Binds one toy's state to its tile and decides what a tap does. The template parts and the
 * injected services must be in place before SetSquishConfig, which stores the toy, sets up the
 * bindings for lock, ad badge and medal, refreshes the new badge and hooks up the button. A tap
 * then passes two gates in order, medals first and the rewarded ad second, and only a tap that
 * clears both marks the toy as seen and reaches the click listeners. The face is shared by two
 * effects: shaking moves its position, breathing changes its scale.
 */
using Configs.Squishes;
using Services.Analytics;
using Services.Squishes;
using Squishbox.Engine.Async;
using Squishbox.Engine.Events;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Tweens;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Layout;
using UI.Components.AddressableImage;
using Utils.UI;

namespace UI.Navigators.Root.Screens.Collection.Components;

/// <summary>
/// One toy's tile: locked behind its category's medal count, waiting for its rewarded ad, or
/// open with its picture; with a medal once the toy reached its goal. Tapping an open toy
/// raises the click listeners; tapping a locked one shakes it and raises the locked listeners
/// with the category's medals and the count that opens it.
/// </summary>
public sealed class CollectionSquishItem : DataBindingView
{
    public const string REWARD_STARTED = "reward_started";
    public const string REWARD_RECEIVED = "reward_received";
    public const string OPENED = "opened";
    public const float SHAKE_SECONDS = 0.4f;
    private const float SHAKE_PIXELS = 18f;
    /// <summary>
    /// Full sine cycles within one shake.
    /// </summary>
    private const float SHAKE_TURNS = 3f;

    private readonly ListenerList<Action<SquishConfig>> _onClick = new();
    private readonly ListenerList<Action<SquishConfig, int>> _onLockedClick = new();
    private RectTransform _face = null!;
    private SceneObject _newBadge = null!;
    private IPreferenceStore _prefs = null!;
    private IGameTime _time = null!;
    private TweenRunner _tweens = null!;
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

    public void Constructor(ISquishesService squishesService, IAnalyticsService analyticsService, TweenRunner tweens, IPreferenceStore prefs,
        IGameTime time, ILog log)
    {
        _prefs = prefs;
        _time = time;
        _tweens = tweens;
        _squishesService = squishesService;
        _analyticsService = analyticsService;
        _log = log;
    }

    /// <summary>The template's parts, set by the code that builds the tile.</summary>
    internal void SetTemplateParts(Button containerButton, RectTransform face, AddressableImage squishImage, SceneObject adsIcon,
        SceneObject medalIcon, SceneObject progressContainer, TextLabel progressCounter, SceneObject newBadge)
    {
        _newBadge = newBadge;
        _face = face;
        _containerButton = containerButton;
        _squishImage = squishImage;
        _adsIcon = adsIcon;
        _medalIcon = medalIcon;
        _progressContainer = progressContainer;
        _progressCounter = progressCounter;
    }

    /// <summary>
    /// The toy is stored first because the bindings and the badge read it. CollectionScreen calls
    /// this once per tile; nothing here releases earlier bindings or the earlier click handler.
    /// </summary>
    public void SetSquishConfig(SquishesCategory squishesCategory, SquishConfig squishConfig)
    {
        ArgumentNullException.ThrowIfNull(squishesCategory);
        _squishesCategory = squishesCategory;
        _squishConfig = squishConfig;
        SetupDataBindings();
        RefreshNew();
        _containerButton.AddOnClickListener(HandleClick);
    }

    /// <summary>Whether the tile stands out as a toy a medal opened and the player has not opened yet.</summary>
    public bool IsNew => _newBadge.ActiveSelf;

    /// <summary>Shows the "new" badge while the toy is marked new.</summary>
    public void RefreshNew()
    {
        // The badge's active state is where the tile keeps newness between refreshes; IsNew and
        // Update go by it.
        _newBadge.SetActive(NewToys.IsNew(_prefs, _squishConfig));
        if (!IsNew)
            _face.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    // A new toy's tile breathes gently until it is opened.
    protected override void Update()
    {
        // Runs ahead of the early return so that tiles that are not new still get the base update.
        base.Update();
        if (!IsNew)
            return;
        // Scale swings between 0.97 and 1.03, one breath taking 2π / 4, about 1.57 seconds. New
        // tiles read the same clock and so breathe in step. RefreshNew resets the scale, or a tile
        // would stay stuck mid-breath once seen.
        var breath = 1f + 0.03f * MathF.Sin((float)_time.UnscaledTime * 4f);
        _face.Transform.LocalScale = new System.Numerics.Vector3(breath, breath, 1f);
    }

    public void AddOnClickListener(Action<SquishConfig> listener)
    {
        _onClick.Add(listener);
    }

    public void RemoveClickListener(Action<SquishConfig> listener) => _onClick.Remove(listener);

    /// <summary>Called with the toy and the category's medals when a locked tile is tapped.</summary>
    public void AddOnLockedClickListener(Action<SquishConfig, int> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _onLockedClick.Add(listener);
    }

    /// <summary>Whether the toy still waits for medals of its category.</summary>
    public bool IsLocked => _squishConfig.SquishesToOpen > 0
        && _squishesService.GetCategoryProgress(_squishesCategory) < _squishConfig.SquishesToOpen;

    /// <summary>
    /// Stops a running shake, which would otherwise go on moving the face of a destroyed tile.
    /// </summary>
    protected override void OnDestroy() => _tweens.KillAll(this);

    private void SetupDataBindings()
    {
        var toOpen = _squishConfig.SquishesToOpen;
        // A count of zero or less means the toy is not held back by medals, so it opens at once
        // and needs no medal binding.
        if (toOpen <= 0)
        {
            ShowOpen();
        }
        else
        {
            BindData(() => _squishesService.GetCategoryProgress(_squishesCategory), medals =>
            {
                // Must agree with IsLocked: with 5 needed, 4 medals show "4/5" and exactly 5 open
                // the toy, even while the tile is on screen.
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

        // Only ad toys have a watched state to follow; for other access types the badge, active in
        // the template, is hidden once.
        if (_squishConfig.AccessType == SquishAccessType.Ads)
            BindData(() => _squishesService.GetSquishAdsWatchedStatus(_squishConfig), watched => _adsIcon.SetActive(!watched),
                static (previous, current) => previous != current);
        else
            _adsIcon.SetActive(false);

        BindData(() => _squishesService.GetSquishProgress(_squishConfig),
            progress => _medalIcon.SetActive(progress >= _squishesService.SquishLevelGoal),
            static (previous, current) => previous != current);
    }

    /// <summary>
    /// The picture is requested only here, so a toy still locked by medals does not load its
    /// preview.
    /// </summary>
    private void ShowOpen()
    {
        _progressContainer.SetActive(false);
        _squishImage.SetSpriteReference(_squishConfig.PreviewImageReference).Forget(_log);
    }

    private void HandleClick() => HandleClickAsync().Forget(_log);

    // A few decaying side-to-side swings that end where they started.
    private void Shake()
    {
        // Completing the previous shake puts the face back at rest before the rest position is
        // read. Otherwise a second tap in mid-swing would take the shifted position as rest, and
        // the tile would drift.
        _tweens.KillAll(this, complete: true);
        var rest = _face.AnchoredPosition;
        var progress = 0f;
        _tweens.To(() => progress, t =>
            {
                progress = t;
                // The factor 1 - t shrinks each swing: t = 1/12 gives 16.5 pixels, t = 1/4 gives
                // -13.5, and t = 1 gives 0.
                var swing = MathF.Sin(t * MathF.Tau * SHAKE_TURNS) * (1f - t) * SHAKE_PIXELS;
                _face.AnchoredPosition = rest + new System.Numerics.Vector2(swing, 0f);
            }, 1f, SHAKE_SECONDS)
            .SetEase(Ease.Linear)
            .SetTarget(this)
            .OnComplete(() => _face.AnchoredPosition = rest);
    }

    private async Task HandleClickAsync()
    {
        // Copied before the await so that the ad, the events and the listeners all concern the
        // same toy.
        var config = _squishConfig;
        // Checked before the ad gate, so a toy that also needs an ad does not offer it until its
        // medals suffice.
        if (IsLocked)
        {
            Shake();
            var medals = _squishesService.GetCategoryProgress(_squishesCategory);
            foreach (var listener in _onLockedClick.Items)
                listener(config, medals);
            return;
        }

        if (config.AccessType == SquishAccessType.Ads && !_squishesService.GetSquishAdsWatchedStatus(config))
        {
            _analyticsService.TrackItemEvent(_squishesCategory, config, REWARD_STARTED, null);
            // Without the unlock the tap ends here: no further events, the toy keeps its new mark
            // and the listeners are not called.
            if (!await _squishesService.TryUnlockSquishByAds(config))
                return;
            _analyticsService.TrackItemEvent(_squishesCategory, config, REWARD_RECEIVED, null);
        }

        _analyticsService.TrackItemEvent(_squishesCategory, config, OPENED, null);
        // The mark must be cleared before RefreshNew reads it back, and both come before the
        // listeners, since the screen's listener navigates away.
        NewToys.Seen(_prefs, config);
        RefreshNew();
        foreach (var listener in _onClick.Items)
            listener(config);
    }
}
