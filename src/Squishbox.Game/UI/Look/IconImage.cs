using Squishbox.Engine.Assets;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;

namespace UI.Look;

/// <summary>Shows one of the code-drawn <see cref="Icons"/> on the image of its object.</summary>
public sealed class IconImage : Component
{
    private IconSprites _sprites = null!;
    private Image? _image;

    /// <summary>The icon shown; set by the template, changed with <see cref="Show"/>.</summary>
    public SpriteReference? Icon { get; private set; }

    public void Construct(IconSprites sprites) => _sprites = sprites;

    internal void SetIcon(SpriteReference icon) => Icon = icon;

    public void Show(SpriteReference icon)
    {
        ArgumentNullException.ThrowIfNull(icon);
        Icon = icon;
        Image.Sprite = _sprites.Get(icon);
    }

    protected override void Awake()
    {
        if (Icon is not null)
            Show(Icon);
    }

    private Image Image => _image ??= SceneObject.GetComponent<Image>()
        ?? throw new InvalidOperationException($"\"{SceneObject.Name}\" has no {nameof(Squishbox.Engine.UI.Controls.Image)} for its {nameof(IconImage)}");
}
