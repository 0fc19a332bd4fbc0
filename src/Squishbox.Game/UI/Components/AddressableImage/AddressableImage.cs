using Services.Assets;
using Services.Assets.Containers;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;

namespace UI.Components.AddressableImage;

/// <summary>
/// Shows the sprite behind a reference on the picture component of its object and hands the
/// sprite's container back when the picture changes or the object is destroyed.
/// </summary>
public sealed class AddressableImage : Component
{
    private SpriteReference? _spriteReference;
    private ISpriteImage? _image;
    private IAssetsService _assetsService = null!;
    private AssetContainer<SpriteReference, Sprite>? _currentContainer;

    public void Constructor(IAssetsService assetsService) => _assetsService = assetsService;

    public async Task SetSpriteReference(SpriteReference reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        // Shown already, or on its way: nothing to reload and nothing to hide.
        if (ReferenceEquals(reference, _spriteReference))
            return;
        if (_currentContainer is not null)
        {
            Image.Color = Image.Color.WithAlpha(0f);
            Image.Sprite = null;
            _assetsService.ReleaseContainer(_currentContainer);
            _currentContainer = null;
        }

        _spriteReference = reference;
        var container = await _assetsService.GetContainer<SpriteReference, Sprite>(reference);
        // Switched again or destroyed while loading: this picture is no longer wanted.
        if (IsDestroyed || !ReferenceEquals(reference, _spriteReference))
        {
            _assetsService.ReleaseContainer(container);
            return;
        }

        _currentContainer = container;
        Image.Sprite = container.Asset;
        Image.Color = Color.White;
    }

    // Also reached before waking, when a picture is set on an object that is not active yet.
    private ISpriteImage Image => _image ??= SceneObject.GetComponent<ISpriteImage>()
        ?? throw new InvalidOperationException($"\"{SceneObject.Name}\" has no picture component for its {nameof(AddressableImage)}");

    protected override void Awake()
    {
        if (Image.Sprite is null)
            Image.Color = Image.Color.WithAlpha(0f);
    }

    protected override void OnDestroy()
    {
        if (_currentContainer is null)
            return;
        _assetsService.ReleaseContainer(_currentContainer);
        _currentContainer = null;
    }
}
