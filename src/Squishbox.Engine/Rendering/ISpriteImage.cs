namespace Squishbox.Engine.Rendering;

/// <summary>
/// A picture component as the asset layer sees it: the sprite it shows and its tint (the alpha
/// of <see cref="Color"/> hides it). The UI toolkit's image implements it, so components that
/// only swap pictures need nothing more of the toolkit.
/// </summary>
public interface ISpriteImage
{
    Sprite? Sprite { get; set; }

    Color Color { get; set; }
}
