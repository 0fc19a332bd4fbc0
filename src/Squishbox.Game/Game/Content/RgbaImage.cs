/*
 * Holds the pixels that the painters draw into and PngFile encodes, four bytes each in one array.
 * Blend composes layers in call order, starting from a fully transparent picture.
 */
namespace Game.Content;

/// <summary>A picture in straight (not premultiplied) RGBA bytes, rows from the top.</summary>
public sealed class RgbaImage
{
    public RgbaImage(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// This is the live array, not a copy, so code that needs altered bytes clones it first, as
    /// FacePicture.ToSurface does.
    /// </summary>
    public byte[] Pixels { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }

    /// <summary>Draws <paramref name="r"/>, <paramref name="g"/>, <paramref name="b"/> over the pixel with coverage <paramref name="a"/> (0 to 1).</summary>
    public void Blend(int x, int y, float r, float g, float b, float a)
    {
        // The unsigned casts turn negative coordinates into huge values, so one comparison per
        // axis rejects both sides.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || a <= 0f)
            return;
        var i = (y * Width + x) * 4;
        a = MathF.Min(a, 1f);
        var under = Pixels[i + 3] / 255f;
        var outA = a + under * (1f - a);
        for (var c = 0; c < 3; c++)
        {
            var top = c == 0 ? r : c == 1 ? g : b;
            var bottom = Pixels[i + c] / 255f;
            // Dividing by the resulting alpha keeps the colour straight: over an empty pixel, red
            // at coverage 0.5 stays full red with alpha 128.
            var value = outA <= 0f ? 0f : (top * a + bottom * under * (1f - a)) / outA;
            Pixels[i + c] = ToByte(value);
        }

        Pixels[i + 3] = ToByte(outA);
    }

    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
