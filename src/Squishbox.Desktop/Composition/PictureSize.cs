using Squishbox.Engine.Rendering;
using UI.Look;

namespace Squishbox.Desktop.Composition;

/// <summary>A headless run's texture: only the picture's size, since nothing is drawn.</summary>
public sealed record PictureSize(int Width, int Height) : ICanvasTexture
{
    public static ICanvasTexture Of(IconPicture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return new PictureSize(picture.Width, picture.Height);
    }
}
