using Squishbox.Engine.Ads;
using Squishbox.Engine.DI;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;
using Squishbox.Engine.UI.Layout;

namespace Squishbox.Platform.Desktop.Ads.Views;

/// <summary>
/// What the player sees of the desktop ad network: banners, the interstitial and rewarded cards
/// and the mediation debugger, on a canvas above every other (<see cref="SORT_ORDER"/>), so they
/// are drawn last and hit first. A thin view: each late update it shows what
/// <see cref="DesktopMaxSdk"/>'s state says (after the frame's timers, so a countdown that ends
/// this frame is drawn this frame), and its buttons only forward the player's close and click to
/// the network, which decides what they mean. While an ad or the debugger is up, a full-window
/// dim takes every pointer.
/// </summary>
/// <remarks>
/// The layout fits the 1080 × 1920 reference inside the window whatever its shape, so a card
/// never spills out of a landscape window. Nothing is allocated per frame once the pieces exist.
/// </remarks>
public sealed class AdsOverlay : Component
{
    /// <summary>Above every game canvas.</summary>
    public const int SORT_ORDER = 30_000;

    private readonly List<BannerStripView> _bannerViews = [];
    private DesktopMaxSdk? _sdk;
    private IScreen? _screen;
    private Canvas? _canvas;
    private SceneObject? _bannerLayer;
    private FullScreenAdView? _interstitial;
    private FullScreenAdView? _rewarded;
    private DebuggerView? _debugger;
    private AdOnScreen? _adShown;
    private double _countdownSeconds;

    public DesktopMaxSdk Sdk => _sdk ?? throw new InvalidOperationException("AdsOverlay was not constructed: create it through a container");

    public Canvas Canvas => _canvas ?? throw new InvalidOperationException("AdsOverlay has not woken yet");

    /// <summary>Creates the overlay at the root of <paramref name="container"/>'s scene; it needs the network and the screen bound.</summary>
    public static AdsOverlay Create(DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        return container.CreateObjectWith<AdsOverlay>("AdsOverlay");
    }

    public void Construct(DesktopMaxSdk sdk, IScreen screen)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        ArgumentNullException.ThrowIfNull(screen);
        _sdk = sdk;
        _screen = screen;
    }

    protected override void Awake()
    {
        var sdk = Sdk;
        _canvas = SceneObject.AddComponent<Canvas>();
        _canvas.Construct(_screen!);
        _canvas.SortOrder = SORT_ORDER;
        if (SceneObject.GetComponent<RectTransform>() is null)
            SceneObject.AddComponent<RectTransform>();
        _bannerLayer = AdShapes.Stretched(SceneObject, "Banners").SceneObject;
        _interstitial = new FullScreenAdView(SceneObject, AdFormat.Interstitial, HouseAd.SquishParty, Close, Click);
        _rewarded = new FullScreenAdView(SceneObject, AdFormat.Rewarded, HouseAd.PlushWorkshop, Close, Click);
        _debugger = new DebuggerView(SceneObject, sdk.HideMediationDebugger);
        Sync();
    }

    protected override void LateUpdate() => Sync();

    /// <summary>Brings every piece in line with the network's state.</summary>
    internal void Sync()
    {
        var sdk = Sdk;
        FitWindow();
        var banners = sdk.Banners;
        for (var i = _bannerViews.Count; i < banners.Count; i++)
            _bannerViews.Add(new BannerStripView(_bannerLayer!, banners[i]));
        foreach (var view in _bannerViews)
            view.Sync();

        var ad = sdk.CurrentAd;
        if (!ReferenceEquals(ad, _adShown))
        {
            // The countdown's length is the network's setting at the time the ad came up.
            _adShown = ad;
            _countdownSeconds = ad?.Format == AdFormat.Rewarded ? sdk.Options.RewardedCountdownSeconds : sdk.Options.InterstitialCountdownSeconds;
        }

        _interstitial!.Show(ad, _countdownSeconds);
        _rewarded!.Show(ad, _countdownSeconds);
        _debugger!.Show(sdk);
    }

    /// <summary>
    /// The phone's back button goes to the ad network first, as an ad's own window would take it
    /// on a phone: while a full-screen ad or the debugger is up, back belongs to it (closing what
    /// may close, asking first where the rewarded ad asks) and never reaches the screens below.
    /// True when the overlay took it.
    /// </summary>
    public bool HandleBack()
    {
        var sdk = Sdk;
        if (sdk.CurrentAd is not null)
        {
            // The views may not have seen this frame's ad yet.
            Sync();
            var taken = _interstitial!.Back() | _rewarded!.Back();
            Sync();
            return taken || sdk.CurrentAd is not null;
        }

        if (!sdk.IsDebuggerVisible)
            return false;
        sdk.HideMediationDebugger();
        Sync();
        return true;
    }

    private void FitWindow()
    {
        var canvas = Canvas;
        var pixels = canvas.PixelSize;
        var reference = canvas.ReferenceResolution;
        var wider = pixels.Y > 0 && pixels.X / pixels.Y > reference.X / reference.Y;
        canvas.MatchWidthOrHeight = wider ? 1f : 0f;
    }

    private void Close() => Sdk.CloseAd();

    private void Click() => Sdk.ClickAd();
}
