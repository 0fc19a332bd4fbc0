using System.Buffers.Binary;
using Squishbox.Engine.Rendering;
using UI.Look;

namespace Squishbox.Desktop.Composition;

/// <summary>
/// Textures for a headless run, where nothing is drawn: a picture file or a painted picture
/// becomes its size alone (read from the PNG header), so layouts that keep proportions still work.
/// </summary>
public sealed class HeadlessTextures : ITextureLoader
{
    private const int PNG_WIDTH_OFFSET = 16;

    public ICanvasTexture Load(string path)
    {
        Span<byte> header = stackalloc byte[PNG_WIDTH_OFFSET + 8];
        using (var file = File.OpenRead(path))
            file.ReadExactly(header);
        return new Size(BinaryPrimitives.ReadInt32BigEndian(header[PNG_WIDTH_OFFSET..]),
            BinaryPrimitives.ReadInt32BigEndian(header[(PNG_WIDTH_OFFSET + 4)..]));
    }

    public void Unload(ICanvasTexture texture)
    {
    }

    public static ICanvasTexture Of(IconPicture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return new Size(picture.Width, picture.Height);
    }

    private sealed record Size(int Width, int Height) : ICanvasTexture;
}
