/*
 * Turns canvas calls into lines of text: a drawing call or clip change formats its arguments and
 * goes through Add, which appends the line to one list that Commands exposes in call order.
 * Numbers are written in the invariant culture, so expected strings match on any machine. Clip
 * calls must pair up, as PopClip throws when no clip is open. MeasureText only computes and
 * records nothing.
 */
using System.Globalization;
using System.Numerics;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Screen;

namespace Squishbox.Testing.Rendering;

/// <summary>
/// A canvas that writes each call as one line of text instead of drawing; headless tests of
/// drawing code assert on <see cref="Commands"/>. Text is measured as monospace, 0.5 × size per character.
/// </summary>
public sealed class RecordingCanvasDrawer : I2DCanvasDrawer
{
    private readonly List<string> _commands = [];
    private int _clipDepth;

    /// <summary>
    /// The live list, not a snapshot: a reference taken earlier shows later calls and is emptied by
    /// Clear.
    /// </summary>
    public IReadOnlyList<string> Commands => _commands;

    /// <summary>
    /// Empties the text only; the clip count stays, so a clip pushed before can still be popped
    /// after.
    /// </summary>
    public void Clear() => _commands.Clear();

    public void FillRoundedRect(ScreenRect rect, float radius, Color color) =>
        Add($"rect {Format(rect)} r={radius} {Format(color)}");

    public void StrokeRoundedRect(ScreenRect rect, float radius, float thickness, Color color) =>
        Add($"stroke {Format(rect)} r={radius} w={thickness} {Format(color)}");

    public void FillVerticalGradient(ScreenRect rect, Color bottom, Color top) =>
        Add($"gradient {Format(rect)} {Format(bottom)} {Format(top)}");

    public void FillRadial(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float sweepDegrees, Color color) =>
        Add($"radial {center.X},{center.Y} {innerRadius}-{outerRadius} from={startDegrees} sweep={sweepDegrees} {Format(color)}");

    public void DrawTexture(ICanvasTexture texture, ScreenRect rect, Color tint, ScreenRect? uv = null) =>
        Add($"texture {texture.Width}x{texture.Height} {Format(rect)} {Format(tint)}");

    public void DrawText(string text, Vector2 position, float size, Color color) =>
        Add($"text '{text}' {position.X},{position.Y} size={size} {Format(color)}");

    /// <summary>
    /// "abcd" at size 20 measures 40 by 20; empty text is 0 wide but still one size high.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);

    public void PushClip(ScreenRect rect)
    {
        _clipDepth++;
        Add($"clip {Format(rect)}");
    }

    public void PopClip()
    {
        if (_clipDepth == 0)
            throw new InvalidOperationException("PopClip without a matching PushClip");
        _clipDepth--;
        // The $ is needed though nothing is filled in: Add takes a FormattableString, and a plain
        // literal does not convert to one.
        Add($"unclip");
    }

    /// <summary>
    /// A FormattableString arrives with its numbers still unformatted, so the culture can be chosen
    /// here; a string would already carry the current one.
    /// </summary>
    private void Add(FormattableString command) => _commands.Add(command.ToString(CultureInfo.InvariantCulture));

    private static string Format(ScreenRect r) => string.Create(CultureInfo.InvariantCulture, $"{r.X},{r.Y} {r.Width}x{r.Height}");

    private static string Format(Color c) => string.Create(CultureInfo.InvariantCulture, $"rgba({c.R:0.##},{c.G:0.##},{c.B:0.##},{c.A:0.##})");
}
