using Squishbox.Engine.Assets;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI;

namespace Utils.UI;

/// <summary>
/// Lets components that hand over loaded sprites (an addressable image) drive a toolkit
/// <see cref="Image"/> on the same object: the image draws the sprite, which the renderer finds
/// through this component.
/// </summary>
public sealed class SpriteImage : Component, ISpriteImage
{
    private Sprite? _sprite;
    private Image? _image;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            Image.Sprite = value is null ? null : new SpriteReference(value.Name);
        }
    }

    public Color Color
    {
        get => Image.Color;
        set => Image.Color = value;
    }

    private Image Image => _image ??= SceneObject.GetComponent<Image>()
        ?? throw new InvalidOperationException($"\"{SceneObject.Name}\" has no {nameof(Image)} for its {nameof(SpriteImage)}");
}
