using System.Numerics;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Screen;

namespace Squishbox.Desktop.Composition;

/// <summary>
/// Draws the <see cref="Toasts"/> as pills near the top of the window, over everything else. A
/// text too long for the window is shortened with an ellipsis, so a pill never leaves it; the
/// shortened text is kept while the toast and the window's width stay the same.
/// </summary>
public sealed class ToastView : IRenderer
{
    private const float FONT_SIZE = 18f;
    private const float PADDING = 14f;
    private const float GAP = 8f;
    private const float TOP_MARGIN = 90f;
    private const string ELLIPSIS = "…";
    private static readonly Color BACKGROUND = new(0.16f, 0.1f, 0.18f, 0.88f);

    private readonly Toasts _toasts;
    private readonly I2DCanvasDrawer _canvas;
    private readonly IScreen _screen;
    private readonly Dictionary<string, string> _fitted = [];
    private int _fittedWidth = -1;

    public ToastView(Toasts toasts, I2DCanvasDrawer canvas, IScreen screen)
    {
        _toasts = toasts;
        _canvas = canvas;
        _screen = screen;
    }

    public void Render()
    {
        if (_fittedWidth != _screen.Width || _fitted.Count > 32)
        {
            _fitted.Clear();
            _fittedWidth = _screen.Width;
        }

        var y = _screen.Height - TOP_MARGIN;
        for (var i = _toasts.Count - 1; i >= 0; i--)
        {
            var text = Fit(_toasts[i], _screen.Width - 2 * (GAP + PADDING));
            var size = _canvas.MeasureText(text, FONT_SIZE);
            var width = MathF.Min(size.X + 2 * PADDING, _screen.Width - 2 * GAP);
            var height = size.Y + PADDING;
            y -= height;
            var box = new ScreenRect((_screen.Width - width) / 2f, y, width, height);
            _canvas.FillRoundedRect(box, height / 2f, BACKGROUND);
            _canvas.DrawText(text, new Vector2(box.X + PADDING, box.Y + PADDING / 2f), FONT_SIZE, Color.White);
            y -= GAP;
        }
    }

    /// <summary><paramref name="text"/>, or its longest beginning with an ellipsis, that is at most <paramref name="room"/> pixels wide.</summary>
    internal string Fit(string text, float room)
    {
        if (_fitted.TryGetValue(text, out var fitted))
            return fitted;
        fitted = text;
        if (_canvas.MeasureText(text, FONT_SIZE).X > room)
        {
            var (fits, fails) = (0, text.Length);
            while (fails - fits > 1)
            {
                var middle = (fits + fails) / 2;
                if (_canvas.MeasureText(string.Concat(text.AsSpan(0, middle).TrimEnd(), ELLIPSIS), FONT_SIZE).X <= room)
                    fits = middle;
                else
                    fails = middle;
            }

            fitted = string.Concat(text.AsSpan(0, fits).TrimEnd(), ELLIPSIS);
        }

        _fitted[text] = fitted;
        return fitted;
    }
}
