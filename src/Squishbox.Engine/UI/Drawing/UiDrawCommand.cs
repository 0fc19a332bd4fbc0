using System.Numerics;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;
using Squishbox.Engine.UI.Controls;

namespace Squishbox.Engine.UI.Drawing;

/// <summary>
/// One thing to draw, in screen pixels (origin bottom left, y up), with its final colour: the
/// graphic's colour times its groups' alpha (and a button's state tint). Sizes (corner radius,
/// font size) are in pixels too. A radial fill (<see cref="FillMethod"/>) applies to rectangles
/// and sprites alike; <see cref="RadialFill"/> gives its angles and polygon.
/// </summary>
public readonly record struct UiDrawCommand
{
    public UiDrawCommandKind Kind { get; init; }

    public ScreenRect Rect { get; init; }

    public Color Color { get; init; }

    public float CornerRadius { get; init; }

    public Sprite? Sprite { get; init; }

    public bool PreserveAspect { get; init; }

    public FillMethod FillMethod { get; init; }

    public float FillAmount { get; init; }

    public RadialOrigin FillOrigin { get; init; }

    public bool FillClockwise { get; init; }

    public string? Text { get; init; }

    public float FontSize { get; init; }

    public TextAlignment Alignment { get; init; }

    /// <summary>The object whose component made the command.</summary>
    public SceneObject? Source { get; init; }

    /// <summary>
    /// The bottom-left corner of a text block of size <paramref name="measured"/> (the backend
    /// measures it with its font) placed in <see cref="Rect"/> by <see cref="Alignment"/>.
    /// </summary>
    public Vector2 AlignText(Vector2 measured)
    {
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var x = Rect.X + (Rect.Width - measured.X) * column * 0.5f;
        var y = Rect.Y + (Rect.Height - measured.Y) * (2 - row) * 0.5f;
        return new Vector2(x, y);
    }

    /// <summary>The largest rectangle of the texture's proportions centred in <paramref name="rect"/>.</summary>
    public static ScreenRect FitAspect(ScreenRect rect, float textureWidth, float textureHeight)
    {
        if (textureWidth <= 0 || textureHeight <= 0 || rect.Width <= 0 || rect.Height <= 0)
            return rect;
        var scale = MathF.Min(rect.Width / textureWidth, rect.Height / textureHeight);
        var width = textureWidth * scale;
        var height = textureHeight * scale;
        return new ScreenRect(rect.X + (rect.Width - width) * 0.5f, rect.Y + (rect.Height - height) * 0.5f, width, height);
    }
}
