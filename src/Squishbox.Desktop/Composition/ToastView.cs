using System.Numerics;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Screen;

namespace Squishbox.Desktop.Composition;

/// <summary>Draws the <see cref="Toasts"/> as pills near the top of the window, over everything else.</summary>
public sealed class ToastView : IRenderer
{
    private const float FONT_SIZE = 18f;
    private const float PADDING = 14f;
    private const float GAP = 8f;
    private const float TOP_MARGIN = 90f;
    private static readonly Color BACKGROUND = new(0.16f, 0.1f, 0.18f, 0.88f);

    private readonly Toasts _toasts;
    private readonly I2DCanvasDrawer _canvas;
    private readonly IScreen _screen;

    public ToastView(Toasts toasts, I2DCanvasDrawer canvas, IScreen screen)
    {
        _toasts = toasts;
        _canvas = canvas;
        _screen = screen;
    }

    public void Render()
    {
        var y = _screen.Height - TOP_MARGIN;
        for (var i = _toasts.Count - 1; i >= 0; i--)
        {
            var text = _toasts[i];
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
}
