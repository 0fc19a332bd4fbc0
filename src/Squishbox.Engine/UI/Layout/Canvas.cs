using System.Numerics;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;

namespace Squishbox.Engine.UI.Layout;

/// <summary>
/// The root of a screen-space UI tree: its object's <see cref="RectTransform"/> covers the whole
/// screen. Coordinates are the screen's: origin at the bottom left, y up. Layout is authored in
/// layout units for <see cref="ReferenceResolution"/> and scaled to the screen by
/// <see cref="ScaleFactor"/>, so one layout fits every window: with <see cref="MatchWidthOrHeight"/>
/// = 0 (the default, right for a portrait game) the canvas is always
/// <see cref="ReferenceResolution"/>.X units wide and taller or shorter screens get more or less
/// room vertically; 1 fixes the height instead; values between blend the two in log space.
/// </summary>
/// <remarks>
/// The screen comes in through <see cref="Construct"/> (injected when the object is created
/// through a container). Canvases are drawn in ascending <see cref="SortOrder"/>, equal orders in
/// hierarchy order; a canvas under another canvas is an ordinary rectangle of the outer one.
/// </remarks>
public sealed class Canvas : Component
{
    private IScreen? _screen;

    /// <summary>The screen size the layout is authored for, in layout units.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 scales by width, 1 by height.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Canvases with a higher order draw above and take pointers first.</summary>
    public int SortOrder { get; set; }

    public IScreen Screen => _screen ?? throw new InvalidOperationException($"Canvas on \"{SceneObject.Name}\" has no screen: create it through a container");

    /// <summary>The screen size in pixels.</summary>
    public Vector2 PixelSize => new(Screen.Width, Screen.Height);

    /// <summary>Pixels per layout unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var pixels = PixelSize;
            if (pixels.X <= 0 || pixels.Y <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
                return 1f;
            var byWidth = MathF.Log2(pixels.X / ReferenceResolution.X);
            var byHeight = MathF.Log2(pixels.Y / ReferenceResolution.Y);
            var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, byWidth + (byHeight - byWidth) * match);
        }
    }

    /// <summary>The canvas in layout units: the screen divided by <see cref="ScaleFactor"/>.</summary>
    public Vector2 Size => PixelSize / ScaleFactor;

    /// <summary>True unless an ancestor carries a canvas too.</summary>
    public bool IsRoot => SceneObject.Parent?.GetComponentInParent<Canvas>() is null;

    /// <summary>
    /// The screen's safe area as anchors of this canvas: minimum (x / W, y / H), maximum
    /// ((x + width) / W, (y + height) / H). A rectangle stretched over the canvas with these
    /// anchors and zero offsets covers exactly the safe area.
    /// </summary>
    public (Vector2 Min, Vector2 Max) SafeAreaAnchors
    {
        get
        {
            var pixels = PixelSize;
            var safe = Screen.SafeArea;
            if (pixels.X <= 0 || pixels.Y <= 0)
                return (Vector2.Zero, Vector2.One);
            return (new Vector2(safe.X / pixels.X, safe.Y / pixels.Y),
                new Vector2((safe.X + safe.Width) / pixels.X, (safe.Y + safe.Height) / pixels.Y));
        }
    }

    internal bool HasScreen => _screen is not null;

    internal UiRect LayoutRect => new(Vector2.Zero, Size);

    internal UiFrame Frame
    {
        get
        {
            var scale = ScaleFactor;
            return new UiFrame(Vector2.Zero, new Vector2(scale, scale));
        }
    }

    public void Construct(IScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        _screen = screen;
    }

    /// <summary>The outermost canvas on <paramref name="target"/> or its ancestors.</summary>
    internal static Canvas? RootOf(SceneObject target)
    {
        Canvas? found = null;
        for (var o = target; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() is { } canvas)
                found = canvas;
        }

        return found;
    }
}
