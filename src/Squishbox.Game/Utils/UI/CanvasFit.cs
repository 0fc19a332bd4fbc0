using System.Numerics;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;
using Squishbox.Engine.UI.Layout;

namespace Utils.UI;

/// <summary>
/// Keeps the whole reference layout on screen: a window taller than the reference keeps the
/// full width (more height), a wider one keeps the full height (more width). Refits when the
/// safe-area providers announce a new size.
/// </summary>
public sealed class CanvasFit : Component
{
    private IScreen _screen = null!;
    private SafeAreaState _state = null!;
    private Canvas? _canvas;

    public void Construct(IScreen screen, SafeAreaState state)
    {
        _screen = screen;
        _state = state;
    }

    protected override void Awake()
    {
        _canvas = SceneObject.GetComponent<Canvas>();
        _state.OnResolutionOrOrientationChanged += Fit;
        Fit();
    }

    protected override void OnDestroy() => _state.OnResolutionOrOrientationChanged -= Fit;

    private void Fit()
    {
        if (_canvas is null || _screen.Width <= 0 || _screen.Height <= 0)
            return;
        _canvas.MatchWidthOrHeight = MatchFor(new Vector2(_screen.Width, _screen.Height), _canvas.ReferenceResolution);
    }

    /// <summary>The canvas match that keeps the whole reference layout on a screen of <paramref name="pixels"/>.</summary>
    public static float MatchFor(Vector2 pixels, Vector2 reference) => pixels.X / pixels.Y > reference.X / reference.Y ? 1f : 0f;
}
