using Squishbox.Engine.Assets;
using Squishbox.Engine.Raylib;
using Squishbox.Engine.Rendering;
using UI.Look;

namespace Squishbox.Desktop.Preview;

/// <summary>A plush stand-in picture painted by code, for toys and categories that have no rendered preview yet.</summary>
internal sealed class PaintedSpriteSource(string name, Color body) : IAssetSource
{
    public object Load()
    {
        var picture = IconPainter.PaintPlush(body, 256);
        return new Sprite(name, RaylibTexture.FromPixels(picture.Width, picture.Height, picture.Rgba));
    }

    public void Unload(object asset) => ((RaylibTexture)((Sprite)asset).Texture).Dispose();
}
