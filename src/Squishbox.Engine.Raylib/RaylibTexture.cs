using Raylib_cs;
using Squishbox.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Squishbox.Engine.Raylib;

/// <summary>
/// A GPU texture the canvas can draw. Render-target textures are stored bottom row first, so
/// they are marked <see cref="FlippedVertically"/> and drawn the right way up.
/// </summary>
public sealed class RaylibTexture : ICanvasTexture, IDisposable
{
    private readonly bool _owned;
    private bool _disposed;

    internal RaylibTexture(Texture2D texture, bool flippedVertically, bool owned)
    {
        Texture = texture;
        FlippedVertically = flippedVertically;
        _owned = owned;
    }

    public Texture2D Texture { get; }

    public bool FlippedVertically { get; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    /// <summary>Loads a picture file (png, jpg, …) with bilinear filtering; null when it cannot be read.</summary>
    public static RaylibTexture? Load(string path)
    {
        var texture = RL.LoadTexture(path);
        if (!RL.IsTextureValid(texture))
            return null;
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new RaylibTexture(texture, flippedVertically: false, owned: true);
    }

    /// <summary>A texture from RGBA bytes (top row first), such as pictures painted by code.</summary>
    public static unsafe RaylibTexture FromPixels(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are not a {width}x{height} RGBA picture", nameof(rgba));
        fixed (byte* pixels = rgba)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
            return new RaylibTexture(texture, flippedVertically: false, owned: true);
        }
    }

    public void Dispose()
    {
        if (_disposed || !_owned)
            return;
        _disposed = true;
        RL.UnloadTexture(Texture);
    }
}
