using Squishbox.Engine.UI.Drawing;

namespace Squishbox.Engine.UI.Controls;

/// <summary>
/// A text in its rectangle. The font is the backend's (a system TTF, or its built-in font); the
/// toolkit hands over the text, the size in pixels, the colour and the alignment, and the backend
/// measures and places it (<see cref="UiDrawCommand.AlignText"/>). Lines break only at "\n".
/// Labels are not raycast targets unless told, so a label over the game or over a button's
/// picture does not take its pointers.
/// </summary>
public sealed class TextLabel : Graphic
{
    public TextLabel() => RaycastTarget = false;

    public string Text { get; set; } = "";

    /// <summary>Line height in layout units.</summary>
    public float FontSize { get; set; } = 40f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
}
