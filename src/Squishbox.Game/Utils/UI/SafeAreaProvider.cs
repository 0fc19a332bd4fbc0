/*
 * Turns the screen's safe area into anchors on a child rectangle and screen changes into shared
 * notifications. Construct must run before Awake, which registers the provider in the shared
 * SafeAreaState, finds or creates the rectangle and fits it once. After that, Update in the first
 * registered provider compares the screen with the last values in that state: a new safe area
 * refits the registered providers, while a new orientation or size raises the event that CanvasFit
 * listens to.
 */
using System.Numerics;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;
using Squishbox.Engine.UI.Layout;

namespace Utils.UI;

/// <summary>
/// Keeps the canvas child "SafeArea" fitted to the part of the screen free of notches and
/// system bars (created when missing). The first live provider watches the screen for all.
/// </summary>
public sealed class SafeAreaProvider : Component
{
    public const string SAFE_AREA_NAME = "SafeArea";

    private IScreen _screen = null!;
    private SafeAreaState _state = null!;
    private Canvas? _canvas;
    private RectTransform? _safeAreaTransform;

    public RectTransform? SafeAreaTransform => _safeAreaTransform;

    public void Construct(IScreen screen, SafeAreaState state)
    {
        _screen = screen;
        _state = state;
    }

    /// <summary>Sets the fitted rectangle's anchors from the screen's safe area; offsets stay.</summary>
    public void ApplySafeArea()
    {
        if (_safeAreaTransform is null || _canvas is null)
            return;
        var area = _screen.SafeArea;
        var size = _canvas.PixelSize;
        if (size.X <= 0 || size.Y <= 0)
            return;
        // Anchors are fractions of the canvas's pixel size: on a height of 2000, an area with Y
        // 100 and height 1800 gives 0.05 and 0.95.
        _safeAreaTransform.AnchorMin = new Vector2(area.X / size.X, area.Y / size.Y);
        _safeAreaTransform.AnchorMax = new Vector2((area.X + area.Width) / size.X, (area.Y + area.Height) / size.Y);
    }

    protected override void Awake()
    {
        if (!_state.Providers.Contains(this))
            _state.Providers.Add(this);
        _canvas = SceneObject.GetComponent<Canvas>();
        _safeAreaTransform = FindOrCreateSafeArea();
        // The first provider to wake seeds the shared values, so the first Update does not take
        // their defaults for a screen change.
        if (!_state.ScreenChangeVarsInitialized)
        {
            _state.LastOrientation = _screen.Orientation;
            _state.LastResolution = new Vector2(_screen.Width, _screen.Height);
            _state.LastSafeArea = _screen.SafeArea;
            _state.ScreenChangeVarsInitialized = true;
        }

        ApplySafeArea();
    }

    protected override void Update()
    {
        // Once OnDestroy removes the first provider, the next in the list passes this test and
        // takes over the watch.
        if (_state.Providers.Count == 0 || _state.Providers[0] != this)
            return;
        if (_screen.Orientation != _state.LastOrientation)
        {
            _state.LastOrientation = _screen.Orientation;
            // Storing the size here too keeps the size check below from raising the event again
            // for the same turn.
            _state.LastResolution = new Vector2(_screen.Width, _screen.Height);
            _state.RaiseResolutionOrOrientationChanged();
        }

        if (_screen.SafeArea != _state.LastSafeArea)
        {
            _state.LastSafeArea = _screen.SafeArea;
            foreach (var provider in _state.Providers)
                provider.ApplySafeArea();
        }

        if (_screen.Width != (int)_state.LastResolution.X || _screen.Height != (int)_state.LastResolution.Y)
        {
            _state.LastResolution = new Vector2(_screen.Width, _screen.Height);
            _state.RaiseResolutionOrOrientationChanged();
        }
    }

    protected override void OnDestroy() => _state.Providers.Remove(this);

    private RectTransform FindOrCreateSafeArea()
    {
        foreach (var child in SceneObject.Children)
        {
            if (child.Name == SAFE_AREA_NAME && child.GetComponent<RectTransform>() is { } existing)
                return existing;
        }

        var created = RectTransform.CreateChild(SceneObject, SAFE_AREA_NAME);
        created.Stretch();
        return created;
    }
}
