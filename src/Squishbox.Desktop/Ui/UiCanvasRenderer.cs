using System.Numerics;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI;

namespace Squishbox.Desktop.Ui;

/// <summary>
/// Draws the UI toolkit's draw list on the 2D canvas, after the 3D scene. Sprites come from the
/// picture component of the drawing object (a loaded sprite) or, for pictures painted by code,
/// from <see cref="IconTextures"/>; a sprite that is not there yet is skipped.
/// </summary>
public sealed class UiCanvasRenderer(UiSystem ui, I2DCanvasDrawer canvas, IconTextures icons) : IRenderer
{
    private readonly UiDrawList _list = new();

    public void Render()
    {
        ui.BuildDrawList(_list);
        for (var i = 0; i < _list.Count; i++)
        {
            var command = _list[i];
            switch (command.Kind)
            {
                case UiDrawCommandKind.Rectangle:
                    DrawRectangle(command);
                    break;
                case UiDrawCommandKind.Sprite:
                    DrawSprite(command);
                    break;
                case UiDrawCommandKind.Text:
                    var measured = canvas.MeasureText(command.Text ?? "", command.FontSize);
                    canvas.DrawText(command.Text ?? "", command.AlignText(measured), command.FontSize, command.Color);
                    break;
                case UiDrawCommandKind.PushClip:
                    canvas.PushClip(command.Rect);
                    break;
                case UiDrawCommandKind.PopClip:
                    canvas.PopClip();
                    break;
            }
        }
    }

    private void DrawRectangle(in UiDrawCommand command)
    {
        if (command.FillMethod != FillMethod.Radial)
        {
            canvas.FillRoundedRect(command.Rect, command.CornerRadius, command.Color);
            return;
        }

        // Radial fills are round here (spinners, timers): a sector of the inscribed circle.
        var (start, sweep) = RadialFill.GetAngles(command.FillOrigin, command.FillAmount, command.FillClockwise);
        var rect = command.Rect;
        var center = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        canvas.FillRadial(center, 0f, MathF.Min(rect.Width, rect.Height) / 2, start, sweep, command.Color);
    }

    private void DrawSprite(in UiDrawCommand command)
    {
        var texture = LoadedTexture(command.Source) ?? icons.Find(command.Sprite!);
        if (texture is null)
            return;
        var rect = command.PreserveAspect ? UiDrawCommand.FitAspect(command.Rect, texture.Width, texture.Height) : command.Rect;
        canvas.DrawTexture(texture, rect, command.Color);
    }

    private static ICanvasTexture? LoadedTexture(SceneObject? source) =>
        source?.GetComponent<ISpriteImage>()?.Sprite?.Texture;
}
