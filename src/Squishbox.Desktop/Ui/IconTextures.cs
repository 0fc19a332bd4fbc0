/*
 * Paints each icon on the CPU at construction and uploads it as a texture stored under the icon's
 * key, so drawing only needs a lookup. The object owns these textures and must be created while
 * the window is open.
 */
using Squishbox.Engine.Assets;
using Squishbox.Engine.Raylib;
using Squishbox.Engine.Rendering;
using UI.Look;

namespace Squishbox.Desktop.Ui;

/// <summary>The game's code-drawn icons, painted once into textures when the window is open.</summary>
public sealed class IconTextures : IDisposable
{
    private const int ICON_SIZE = 192;

    private readonly Dictionary<string, RaylibTexture> _textures = new(StringComparer.Ordinal);

    public IconTextures()
    {
        foreach (var icon in Icons.All)
        {
            var picture = IconPainter.Paint(icon, ICON_SIZE);
            _textures[icon.Key] = RaylibTexture.FromPixels(picture.Width, picture.Height, picture.Rgba);
        }
    }

    public ICanvasTexture? Find(SpriteReference sprite) => _textures.GetValueOrDefault(sprite.Key);

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
            texture.Dispose();
        // Emptying the table makes a second Dispose harmless and keeps Find from handing out
        // released textures.
        _textures.Clear();
    }
}
