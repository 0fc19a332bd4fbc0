/*
 * Draws one frame of the sample from the current state of SampleScene, which it reads and does not
 * change. Render paints back to front: backdrop, floor shadow, toy meshes, header, slider, button
 * and finally the haptic cue, so moving a call changes what covers what. Positions are in screen
 * units with y growing upwards, measured afresh from the screen size or taken from the widgets'
 * rectangles. Label texts are built once and looked up by index, which avoids making new strings
 * in every frame.
 */
using System.Globalization;
using System.Numerics;
using Squishbox.Engine.Haptics;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Screen;

namespace Squishbox.Desktop.Sample;

/// <summary>Draws the <see cref="SampleScene"/>: backdrop, the sample level's lit toy, the widgets and the haptic cue.</summary>
public sealed class SampleSceneView : IRenderer
{
    private static readonly Color INK = Color.FromHex("#4a2c4f");
    private static readonly Color SOFT_INK = Color.FromHex("#8a6a8f");
    private static readonly Color ACCENT = Color.FromHex("#ff5c93");
    private static readonly Color TRACK = Color.FromHex("#ead7ea");
    private static readonly Color BACKDROP_BOTTOM = Color.FromHex("#e9dcff");
    private static readonly Color BACKDROP_TOP = Color.FromHex("#fff0f5");
    private static readonly Color SPINNER_A = Color.FromHex("#8fb8ff");
    private static readonly Color SPINNER_B = Color.FromHex("#ffb0cb");
    private static readonly Color BUTTON_EDGE = Color.FromHex("#c23d6e");
    private static readonly Color BUTTON_PRESSED = Color.FromHex("#f04d86");
    /// <summary>
    /// Very faint because DrawShadow lays six ellipses over each other: with ordinary alpha
    /// blending the centre reaches 1 - 0.95^6, about 0.26, and the rim stays at 0.05.
    /// </summary>
    private static readonly Color SHADOW = new(0.29f, 0.17f, 0.31f, 0.05f);
    /// <summary>
    /// Holds 101 entries, 0% to 100% inclusive, so a value of exactly 1 still has a label.
    /// </summary>
    private static readonly string[] PERCENT_LABELS = Enumerable.Range(0, 101)
        .Select(i => string.Create(CultureInfo.InvariantCulture, $"{i}%")).ToArray();

    private readonly SampleScene _scene;
    private readonly SceneMeshPass _meshes;
    private readonly I2DCanvasDrawer _canvas;
    private readonly IScreen _screen;
    private readonly IGameTime _time;
    private readonly CueHaptics? _cue;
    private readonly string[] _hints;

    public SampleSceneView(SampleScene scene, SceneMeshPass meshes, I2DCanvasDrawer canvas, IScreen screen, IGameTime time, CueHaptics? cue)
    {
        _scene = scene;
        _meshes = meshes;
        _canvas = canvas;
        _screen = screen;
        _time = time;
        _cue = cue;
        // One hint per toy, indexed later by ToyIndex, so the toy count must not grow after
        // construction.
        _hints = Enumerable.Range(0, scene.Toys.Count)
            .Select(i => $"{i + 1} {scene.Toys.Shape(i)} \u2022 keys 1-{scene.Toys.Count} \u2022 right button = 2nd finger").ToArray();
    }

    public void Render()
    {
        float w = _screen.Width, h = _screen.Height;
        _canvas.FillVerticalGradient(new ScreenRect(0, 0, w, h), BACKDROP_BOTTOM, BACKDROP_TOP);
        DrawShadow(w, h);

        _meshes.Draw();

        DrawHeader(w, h);
        DrawSlider();
        DrawButton();
        _cue?.Draw(_canvas, w, h);
    }

    // A soft elliptic shadow from concentric ellipses, each drawn as thin rows.
    private void DrawShadow(float w, float h)
    {
        // Projects the floor point below the toy, then one a world unit to its right; their
        // distance in x is the length of that unit on screen, so the shadow scales with the
        // window.
        var floor = SampleScene.Camera.WorldToScreenPoint(new Vector3(0f, -1.08f, 0f), w, h);
        var size = MathF.Abs(SampleScene.Camera.WorldToScreenPoint(new Vector3(1f, -1.08f, 0f), w, h).X - floor.X);
        const float row = 2f;
        for (var i = 0; i < 6; i++)
        {
            // Radii shrink from 0.95 to 0.40 of size over the six passes, which darkens the middle
            // step by step.
            var rx = size * (0.95f - i * 0.11f);
            var ry = rx * 0.12f;
            for (var y = -ry; y < ry; y += row)
            {
                // The row's centre as a fraction of ry, from which the circle equation gives the
                // half width. The last row can reach past the edge: with ry 11.4 it starts at
                // 10.6, mid is about 1.02, and the Max turns a negative root into zero width
                // instead of NaN.
                var mid = (y + row / 2f) / ry;
                var half = rx * MathF.Sqrt(MathF.Max(0f, 1f - mid * mid));
                _canvas.FillRoundedRect(new ScreenRect(floor.X - half, floor.Y + y, 2f * half, row), 0f, SHADOW);
            }
        }
    }

    private void DrawHeader(float w, float h)
    {
        const float titleSize = 44f;
        var title = _canvas.MeasureText("Squishbox", titleSize);
        _canvas.DrawText("Squishbox", new Vector2((w - title.X) / 2f, h - 96f), titleSize, INK);
        var hint = _hints[_scene.ToyIndex];
        var hintSize = _canvas.MeasureText(hint, 17f);
        _canvas.DrawText(hint, new Vector2((w - hintSize.X) / 2f, h - 128f), 17f, SOFT_INK);

        // Progress ring: a radial fill from the top, clockwise, with its percentage inside.
        var ring = new Vector2(58f, h - 66f);
        _canvas.FillRadial(ring, 0f, 36f, 0f, 360f, Color.White.WithAlpha(0.85f));
        _canvas.FillRadial(ring, 24f, 32f, 0f, 360f, TRACK);
        // Starts at 90 degrees, the top, and a negative sweep runs clockwise: progress 0.25 sweeps
        // -90 and ends at the right.
        _canvas.FillRadial(ring, 24f, 32f, 90f, -360f * _scene.Progress, ACCENT);
        // Truncates, so 0.999 still reads 99%. SampleScene takes 1 off when progress reaches 1,
        // and the ring starts over.
        var label = PERCENT_LABELS[(int)(_scene.Progress * 100f)];
        var labelSize = _canvas.MeasureText(label, 15f);
        _canvas.DrawText(label, ring - labelSize / 2f, 15f, INK);

        // Spinner: an arc that turns, with a tail of fading dots.
        var spin = new Vector2(w - 58f, h - 66f);
        // Turns 300 degrees a second, a full turn every 1.2 seconds; at 1.5 seconds -450 becomes
        // -90. The remainder is taken in double before the cast, so the motion stays smooth after
        // a long run.
        var angle = (float)(_time.UnscaledTime * -300.0 % 360.0);
        _canvas.FillRadial(spin, 0f, 36f, 0f, 360f, Color.White.WithAlpha(0.85f));
        // Two arcs of 110 degrees half a turn apart leave gaps of 70 degrees between them.
        _canvas.FillRadial(spin, 22f, 30f, angle, 110f, SPINNER_A);
        _canvas.FillRadial(spin, 22f, 30f, angle + 180f, 110f, SPINNER_B);
        _canvas.FillRadial(spin, 0f, 7f, 0f, 360f, INK.WithAlpha(0.7f));
    }

    private void DrawSlider()
    {
        var track = _scene.Slider.Track;
        // Only zero reads as off; 0.004 rounds to index 0 and shows 0%. The lookup needs Value to
        // be at most 1, as the slider's Drag clamps it.
        var label = _scene.Slider.Value <= 0f ? "Sound: off" : PERCENT_LABELS[(int)MathF.Round(_scene.Slider.Value * 100f)];
        _canvas.DrawText("Sound", new Vector2(track.X, track.Y + 22f), 18f, SOFT_INK);
        var valueSize = _canvas.MeasureText(label, 18f);
        _canvas.DrawText(label, new Vector2(track.X + track.Width - valueSize.X, track.Y + 22f), 18f, SOFT_INK);
        _canvas.FillRoundedRect(track, track.Height / 2f, TRACK);
        var fill = track with { Width = track.Width * _scene.Slider.Value };
        _canvas.FillRoundedRect(fill, track.Height / 2f, ACCENT);
        // The knob is centred on the end of the fill, so a 300 wide track at 0.5 puts it 150 from
        // the left.
        var knob = new Vector2(track.X + fill.Width, track.Y + track.Height / 2f);
        var radius = _scene.Slider.IsDragging ? 17f : 15f;
        _canvas.FillRadial(knob - new Vector2(0f, 2f), 0f, radius + 2f, 0f, 360f, SHADOW.WithAlpha(0.18f));
        _canvas.FillRadial(knob, 0f, radius, 0f, 360f, Color.White);
        _canvas.FillRadial(knob, 0f, 6f, 0f, 360f, ACCENT);
    }

    private void DrawButton()
    {
        var button = _scene.Button;
        var rect = button.Rect;
        // Pressing lowers only the face by 3 while the edge stays 6 below the rectangle, so the
        // visible lip halves. Hit testing uses Button.Rect and is not affected.
        var press = button.IsPressed ? 3f : 0f;
        var shadow = new ScreenRect(rect.X, rect.Y - 6f, rect.Width, rect.Height);
        _canvas.FillRoundedRect(shadow, rect.Height / 2f, BUTTON_EDGE);
        var face = rect with { Y = rect.Y - press };
        _canvas.FillRoundedRect(face, rect.Height / 2f, button.IsPressed ? BUTTON_PRESSED : ACCENT);
        // Placed from the face so that it sinks along with it; it covers 52% to 88% of the height,
        // about 33 to 56 of 64.
        var gloss = new ScreenRect(face.X + 14f, face.Y + face.Height * 0.52f, face.Width - 28f, face.Height * 0.36f);
        _canvas.FillRoundedRect(gloss, gloss.Height / 2f, Color.White.WithAlpha(0.18f));
        var size = _canvas.MeasureText(button.Label, 26f);
        _canvas.DrawText(button.Label, new Vector2(face.X + (face.Width - size.X) / 2f, face.Y + (face.Height - size.Y) / 2f), 26f, Color.White);
    }
}
