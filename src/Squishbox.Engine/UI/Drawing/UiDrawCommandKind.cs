namespace Squishbox.Engine.UI.Drawing;

/// <summary>What a <see cref="UiDrawCommand"/> draws.</summary>
public enum UiDrawCommandKind
{
    /// <summary>A rectangle filled with a colour, rounded and radially filled as the command says.</summary>
    Rectangle,

    /// <summary>A sprite stretched over the rectangle (or fitted, with <see cref="UiDrawCommand.PreserveAspect"/>), tinted.</summary>
    Sprite,

    /// <summary>A text placed in the rectangle by its alignment.</summary>
    Text,

    /// <summary>Limit the following commands to the rectangle (intersected with the current clip).</summary>
    PushClip,

    /// <summary>End the innermost clip.</summary>
    PopClip,
}
