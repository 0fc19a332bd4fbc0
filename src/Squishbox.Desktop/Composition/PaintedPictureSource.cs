using Squishbox.Engine.Assets;
using Squishbox.Engine.Rendering;
using UI.Look;

namespace Squishbox.Desktop.Composition;

/// <summary>
/// A toy's or category's picture painted by code in its colour (a plush silhouette), for
/// content that ships no rendered picture. Textures that own memory are released on unload.
/// </summary>
public sealed class PaintedPictureSource(string name, Color color, Func<IconPicture, ICanvasTexture> makeTexture) : IAssetSource
{
    private const int SIZE = 256;

    public object Load() => new Sprite(name, makeTexture(IconPainter.PaintPlush(color, SIZE)));

    public void Unload(object asset)
    {
        if (asset is Sprite { Texture: IDisposable texture })
            texture.Dispose();
    }
}
