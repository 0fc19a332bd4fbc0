using System.Numerics;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Screen;
using Squishbox.Engine.UI.Controls;

namespace Squishbox.Engine.UI.Drawing;

/// <summary>
/// Draws every loaded canvas in the render phase on the backend's 2D drawer, after whatever
/// renderers were registered before it (the 3D scene). The draw list is kept and refilled, so
/// a steady frame allocates nothing.
/// </summary>
public sealed class UiRenderer : IRenderer
{
    private readonly UiSystem _ui;
    private readonly I2DCanvasDrawer _drawer;
    private readonly UiDrawList _list = new();

    public UiRenderer(UiSystem ui, I2DCanvasDrawer drawer)
    {
        _ui = ui;
        _drawer = drawer;
    }

    public void Render()
    {
        _ui.BuildDrawList(_list);
        foreach (ref readonly var command in _list.Commands)
            Draw(command);
    }

    private void Draw(in UiDrawCommand command)
    {
        switch (command.Kind)
        {
            case UiDrawCommandKind.Rectangle when command.FillMethod == FillMethod.Radial:
                DrawRadial(command);
                break;
            case UiDrawCommandKind.Rectangle:
                _drawer.FillRoundedRect(command.Rect, command.CornerRadius, command.Color);
                break;
            case UiDrawCommandKind.Sprite when command.Sprite is { } sprite:
                var texture = sprite.Texture;
                var rect = command.PreserveAspect
                    ? UiDrawCommand.FitAspect(command.Rect, texture.Width, texture.Height)
                    : command.Rect;
                _drawer.DrawTexture(texture, rect, command.Color);
                break;
            case UiDrawCommandKind.Text when !string.IsNullOrEmpty(command.Text):
                var measured = _drawer.MeasureText(command.Text, command.FontSize);
                _drawer.DrawText(command.Text, command.AlignText(measured), command.FontSize, command.Color);
                break;
            case UiDrawCommandKind.PushClip:
                _drawer.PushClip(command.Rect);
                break;
            case UiDrawCommandKind.PopClip:
                _drawer.PopClip();
                break;
        }
    }

    // A radial fill of a rectangle is the rectangle cut by a sector: clip to the rectangle and
    // draw a sector large enough to reach its corners.
    private void DrawRadial(in UiDrawCommand command)
    {
        if (command.FillAmount <= 0f)
            return;
        var rect = command.Rect;
        var (start, sweep) = RadialFill.GetAngles(command.FillOrigin, command.FillAmount, command.FillClockwise);
        var center = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        var reach = new Vector2(rect.Width, rect.Height).Length() * 0.5f;
        _drawer.PushClip(rect);
        _drawer.FillRadial(center, 0f, reach, start, sweep, command.Color);
        _drawer.PopClip();
    }
}
