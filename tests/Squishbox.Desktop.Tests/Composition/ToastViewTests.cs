/*
 * Renders toasts on a fake canvas and checks that what is drawn fits windows of three sizes. Two
 * messages, one short and one very long, are queued in Toasts, and ToastView draws them in a
 * single Render call. MeasuringCanvas records the texts and pills instead of painting them, and
 * its fixed character width lets the test compute each right edge exactly.
 */
using System.Numerics;
using Squishbox.Desktop.Composition;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Screen;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Runtime;

namespace Squishbox.Desktop.Tests.Composition;

public class ToastViewTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(320, 480)]
    [InlineData(1280, 720)]
    public void Every_toast_pill_and_its_text_stay_inside_the_window(int width, int height)
    {
        var toasts = new Toasts(new HeadlessHost(new MemoryLog()).Host.Time);
        toasts.Show("Short");
        // At 10 px a character these 111 characters measure 1110 px: they fit the 1280 px window
        // but not the 540 or 320 px one, so there the view has to draw less than the whole
        // message.
        toasts.Show("Your squishes miss you: come back and squeeze the new toys waiting in every box, they have been lonely all week");
        var canvas = new MeasuringCanvas();
        new ToastView(toasts, canvas, new FixedScreen(width, height)).Render();

        // One DrawText call per toast is expected, so a message split over several calls would
        // fail here.
        Assert.Equal(2, canvas.Texts.Count);
        foreach (var (text, position) in canvas.Texts)
        {
            var size = canvas.MeasureText(text, 18f);
            Assert.InRange(position.X, 0, width);
            Assert.InRange(position.X + size.X, 0, width);
            Assert.InRange(position.Y, 0, height);
        }

        Assert.Contains(canvas.Texts, t => t.Text == "Short");
        // Only the beginning is compared, because a narrow window may show a shortened message.
        Assert.Contains(canvas.Texts, t => t.Text.StartsWith("Your squishes", StringComparison.Ordinal));
        foreach (var pill in canvas.Pills)
            Assert.True(pill.X >= 0 && pill.X + pill.Width <= width, $"pill {pill} leaves a {width} px window");
    }

    // Every character is 10 px wide and the line 20 px high.
    private sealed class MeasuringCanvas : I2DCanvasDrawer
    {
        public List<(string Text, Vector2 Position)> Texts { get; } = [];

        public List<ScreenRect> Pills { get; } = [];

        public void FillRoundedRect(ScreenRect rect, float radius, Color color) => Pills.Add(rect);

        public void StrokeRoundedRect(ScreenRect rect, float radius, float thickness, Color color)
        {
        }

        public void FillVerticalGradient(ScreenRect rect, Color bottom, Color top)
        {
        }

        public void FillRadial(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float sweepDegrees, Color color)
        {
        }

        public void DrawTexture(ICanvasTexture texture, ScreenRect rect, Color tint, ScreenRect? uv = null)
        {
        }

        public void DrawText(string text, Vector2 position, float size, Color color) => Texts.Add((text, position));

        /// <summary>
        /// The size argument is ignored, so the 18f passed by the test does not affect the result.
        /// </summary>
        public Vector2 MeasureText(string text, float size) => new(text.Length * 10f, 20f);

        public void PushClip(ScreenRect rect)
        {
        }

        public void PopClip()
        {
        }
    }
}
