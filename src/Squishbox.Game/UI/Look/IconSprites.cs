using Squishbox.Engine.Assets;
using Squishbox.Engine.Rendering;

namespace UI.Look;

/// <summary>
/// The code-drawn icons as sprites, painted on first use (or taken from pictures painted ahead)
/// and kept for the app's life. The backend turns a painted picture into a texture; headless,
/// any texture will do.
/// </summary>
public sealed class IconSprites
{
    public const int ICON_SIZE = 192;

    private readonly Func<IconPicture, ICanvasTexture> _makeTexture;
    private readonly Dictionary<SpriteReference, IconPicture> _paintedAhead;
    private readonly Dictionary<SpriteReference, Sprite> _sprites = [];

    /// <param name="makeTexture">Turns a painted picture into a texture.</param>
    /// <param name="paintedAhead">Pictures already painted at <see cref="ICON_SIZE"/>, used instead of painting them again.</param>
    public IconSprites(Func<IconPicture, ICanvasTexture> makeTexture, IReadOnlyDictionary<SpriteReference, IconPicture>? paintedAhead = null)
    {
        ArgumentNullException.ThrowIfNull(makeTexture);
        _makeTexture = makeTexture;
        _paintedAhead = paintedAhead is null ? [] : new Dictionary<SpriteReference, IconPicture>(paintedAhead);
    }

    public Sprite Get(SpriteReference icon)
    {
        ArgumentNullException.ThrowIfNull(icon);
        if (!_sprites.TryGetValue(icon, out var sprite))
        {
            // A picture painted ahead is needed only until its texture is made.
            var picture = _paintedAhead.Remove(icon, out var painted) ? painted : IconPainter.Paint(icon, ICON_SIZE);
            sprite = new Sprite(icon.Key, _makeTexture(picture));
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
        if (_paintedAhead.ContainsKey(icon))
        {
            Get(icon);
            return;
        }

        var picture = await Task.Run(() => IconPainter.Paint(icon, ICON_SIZE));
        if (!_sprites.ContainsKey(icon))
            _sprites.Add(icon, new Sprite(icon.Key, _makeTexture(picture)));
    }
}
