using Squishbox.Engine.Assets;
using Squishbox.Engine.Rendering;

namespace UI.Look;

/// <summary>
/// The code-drawn icons as sprites, painted on first use and kept for the app's life. The
/// backend turns a painted picture into a texture; headless, any texture will do.
/// </summary>
public sealed class IconSprites
{
    public const int ICON_SIZE = 192;

    private readonly Func<IconPicture, ICanvasTexture> _makeTexture;
    private readonly Dictionary<SpriteReference, Sprite> _sprites = [];

    public IconSprites(Func<IconPicture, ICanvasTexture> makeTexture)
    {
        ArgumentNullException.ThrowIfNull(makeTexture);
        _makeTexture = makeTexture;
    }

    public Sprite Get(SpriteReference icon)
    {
        ArgumentNullException.ThrowIfNull(icon);
        if (!_sprites.TryGetValue(icon, out var sprite))
        {
            sprite = new Sprite(icon.Key, _makeTexture(IconPainter.Paint(icon, ICON_SIZE)));
            _sprites.Add(icon, sprite);
        }

        return sprite;
    }

    /// <summary>
    /// Paints <paramref name="icon"/> on a worker thread and makes its texture back on the calling
    /// (main) thread, so its first <see cref="Get"/> costs no frame; one painted meanwhile is kept.
    /// </summary>
    public async Task PaintAhead(SpriteReference icon)
    {
        ArgumentNullException.ThrowIfNull(icon);
        if (_sprites.ContainsKey(icon))
            return;
        var picture = await Task.Run(() => IconPainter.Paint(icon, ICON_SIZE));
        if (!_sprites.ContainsKey(icon))
            _sprites.Add(icon, new Sprite(icon.Key, _makeTexture(picture)));
    }
}
