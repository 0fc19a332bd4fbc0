using Squishbox.Engine.Haptics;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Screen;

namespace Squishbox.Platform.Desktop.Haptics;

/// <summary>
/// Haptics for a machine that cannot vibrate: each pattern becomes a brief glow along the
/// window's edges, stronger and longer for heavier kinds, so a player (and a screenshot) can see
/// what a phone would have felt. <see cref="Draw"/> is called last in the render phase.
/// </summary>
public sealed class CueHaptics : IHaptics
{
    private const float DURATION = 0.18f;
    private const int LAYERS = 4;
    private const float LAYER_WIDTH = 3f;

    private readonly IGameTime _time;
    private readonly Color _color;
    private double _startedAt = double.NegativeInfinity;
    private float _strength;

    public CueHaptics(IGameTime time, Color? color = null)
    {
        _time = time;
        _color = color ?? new Color(1f, 0.55f, 0.8f);
    }

    public bool IsEnabled { get; set; } = true;

    /// <summary>The last pattern played while enabled.</summary>
    public HapticType? LastPlayed { get; private set; }

    public void Play(HapticType type)
    {
        if (!IsEnabled || type == HapticType.None)
            return;
        LastPlayed = type;
        _strength = Strength(type);
        _startedAt = _time.UnscaledTime;
    }

    /// <summary>Opacity of the cue now, 0 when none is showing.</summary>
    public float CurrentOpacity
    {
        get
        {
            var t = (float)(_time.UnscaledTime - _startedAt) / (DURATION * (0.5f + _strength));
            return t is >= 0f and < 1f ? _strength * (1f - t) * (1f - t) : 0f;
        }
    }

    public void Draw(I2DCanvasDrawer canvas, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var opacity = CurrentOpacity;
        if (opacity <= 0f)
            return;
        for (var i = 0; i < LAYERS; i++)
        {
            var inset = i * LAYER_WIDTH;
            var rect = new ScreenRect(inset, inset, width - 2 * inset, height - 2 * inset);
            canvas.StrokeRoundedRect(rect, 12f, LAYER_WIDTH, _color.WithAlpha(opacity * (1f - i / (float)LAYERS) * 0.7f));
        }
    }

    private static float Strength(HapticType type) => type switch
    {
        HapticType.Selection or HapticType.SoftImpact => 0.35f,
        HapticType.LightImpact => 0.5f,
        HapticType.MediumImpact or HapticType.Success or HapticType.Warning => 0.7f,
        _ => 1f,
    };
}
