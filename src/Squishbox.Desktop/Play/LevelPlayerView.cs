/*
 * Paints one frame per Render call, back to front: the gradient, then the toy's meshes, then the
 * title and progress bar, then the UI, then the haptic cue. Later calls cover earlier ones, so
 * their order decides what stays visible. Everything is laid out from the current screen size, and
 * progress is read anew from the squishes service, so nothing is cached between frames but the
 * label strings.
 */
using System.Globalization;
using System.Numerics;
using Configs.Squishes;
using Services.Squishes;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Screen;
using Squishbox.Engine.UI.Drawing;
using Squishbox.Platform.Desktop.Haptics;

namespace Squishbox.Desktop.Play;

/// <summary>Draws a level opened on its own: backdrop, the lit toy, the toy's name and progress, the UI overlay and the haptic cue.</summary>
public sealed class LevelPlayerView : IRenderer
{
    private static readonly Color INK = Color.FromHex("#4a2c4f");
    private static readonly Color ACCENT = Color.FromHex("#ff5c93");
    private static readonly Color TRACK = Color.FromHex("#ead7ea");
    private static readonly Color BACKDROP_BOTTOM = Color.FromHex("#e9dcff");
    private static readonly Color BACKDROP_TOP = Color.FromHex("#fff0f5");

    private readonly SceneMeshPass _meshes;
    private readonly UiRenderer _ui;
    private readonly I2DCanvasDrawer _canvas;
    private readonly IScreen _screen;
    private readonly ISquishesService _squishes;
    private readonly SquishConfig _toy;
    private readonly string _title;
    private readonly CueHaptics _cue;
    /// <summary>
    /// Holds the 101 labels "0%" to "100%", built once so that Render formats no string per frame;
    /// the index is the percentage itself.
    /// </summary>
    private readonly string[] _percentLabels = Enumerable.Range(0, 101).Select(i => string.Create(CultureInfo.InvariantCulture, $"{i}%")).ToArray();

    public LevelPlayerView(SceneMeshPass meshes, UiRenderer ui, I2DCanvasDrawer canvas, IScreen screen, ISquishesService squishes,
        SquishConfig toy, string title, CueHaptics cue)
    {
        _meshes = meshes;
        _ui = ui;
        _canvas = canvas;
        _screen = screen;
        _squishes = squishes;
        _toy = toy;
        _title = title;
        _cue = cue;
    }

    public void Render()
    {
        float w = _screen.Width, h = _screen.Height;
        _canvas.FillVerticalGradient(new ScreenRect(0, 0, w, h), BACKDROP_BOTTOM, BACKDROP_TOP);
        _meshes.Draw();

        var size = _canvas.MeasureText(_title, 40f);
        _canvas.DrawText(_title, new Vector2((w - size.X) / 2f, h - 90f), 40f, INK);
        // The clamp keeps the fraction within 0 to 1, which both the bar's width and the label's
        // index rely on.
        var fraction = Math.Clamp(_squishes.GetSquishProgress(_toy) / _squishes.SquishLevelGoal, 0f, 1f);
        var bar = new ScreenRect(w * 0.2f, h - 130f, w * 0.6f, 14f);
        _canvas.FillRoundedRect(bar, 7f, TRACK);
        // The fill is never narrower than the bar's height of 14, so its 7-unit corners still fit
        // at low progress. With w = 1000 the track is 600 wide: half progress fills 300, and zero
        // still shows a 14-wide dot.
        _canvas.FillRoundedRect(bar with { Width = MathF.Max(bar.Height, bar.Width * fraction) }, 7f, ACCENT);
        // The cast cuts the fraction off: progress 4.56 of a goal of 10 shows "45%", and 9.99
        // still shows "99%".
        var label = _percentLabels[(int)(fraction * 100f)];
        var labelSize = _canvas.MeasureText(label, 18f);
        _canvas.DrawText(label, new Vector2((w - labelSize.X) / 2f, bar.Y - 28f), 18f, INK);

        _ui.Render();
        _cue.Draw(_canvas, w, h);
    }
}
