using Raylib_cs;
using Squishbox.Engine.Logging;
using RL = Raylib_cs.Raylib;

namespace Squishbox.Engine.Raylib;

/// <summary>
/// A TTF font rasterised into an atlas with its whole mipmap chain, all on the CPU, so that it
/// can be made on a worker thread while the window opens; <see cref="ToFont"/> uploads it on the
/// GL thread. The mipmaps are 2×2 box averages, as the GPU would make them.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    // The padding raylib's own TTF loading leaves around each glyph.
    private const int GLYPH_PADDING = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _image;
    private readonly int _glyphCount;
    private readonly int _size;

    private FontAtlas(GlyphInfo* glyphs, Rectangle* recs, Image image, int glyphCount, int size)
    {
        _glyphs = glyphs;
        _recs = recs;
        _image = image;
        _glyphCount = glyphCount;
        _size = size;
    }

    /// <summary>The font file it was made from.</summary>
    public required string FilePath { get; init; }

    /// <summary>
    /// Rasterises <paramref name="codepoints"/> of <paramref name="path"/> at <paramref name="size"/>
    /// pixels; null when the file cannot be read or is not a TrueType or OpenType file (fontconfig
    /// may answer with a bitmap font, which the rasteriser would read as garbage).
    /// </summary>
    public static FontAtlas? Rasterise(string path, int size, int[] codepoints)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(codepoints);
        if (!Path.GetExtension(path).Equals(".ttf", StringComparison.OrdinalIgnoreCase)
            && !Path.GetExtension(path).Equals(".otf", StringComparison.OrdinalIgnoreCase))
            return null;
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
            glyphs = RL.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs is null)
            return null;
        Rectangle* recs;
        var image = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GLYPH_PADDING, 0);
        if (image.Data is null || image.Format != PixelFormat.UncompressedGrayAlpha)
        {
            RL.UnloadImage(image);
            RL.MemFree(recs);
            RL.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }

        return new FontAtlas(glyphs, recs, WithMipmaps(image), codepoints.Length, size) { FilePath = path };
    }

    /// <summary>
    /// Finds <paramref name="pattern"/> through fontconfig and rasterises it on a worker thread;
    /// null when no font is found or it cannot be read.
    /// </summary>
    public static Task<FontAtlas?> LoadInBackground(string pattern, int size, int[] codepoints, ILog log) => Task.Run(() =>
        FontLocator.Find(pattern, log) is { } path ? Rasterise(path, size, codepoints) : null);

    /// <summary>The font with its atlas uploaded as a texture; the font owns everything from here, so this atlas is empty after.</summary>
    public Font ToFont()
    {
        ObjectDisposedException.ThrowIf(_glyphs is null, this);
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _glyphCount,
            GlyphPadding = GLYPH_PADDING,
            Texture = RL.LoadTextureFromImage(_image),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        RL.UnloadImage(_image);
        Forget();
        return font;
    }

    public void Dispose()
    {
        if (_glyphs is null)
            return;
        RL.UnloadImage(_image);
        RL.MemFree(_recs);
        RL.UnloadFontData(_glyphs, _glyphCount);
        Forget();
    }

    private void Forget()
    {
        _glyphs = null;
        _recs = null;
        _image = default;
    }

    /// <summary>
    /// The gray-and-alpha <paramref name="image"/> with every level down to 1×1 after it, in
    /// raylib's layout (one block, largest first); <paramref name="image"/> is released.
    /// </summary>
    internal static Image WithMipmaps(Image image)
    {
        const int BYTES_PER_PIXEL = 2;
        var levels = 1 + (int)Math.Floor(Math.Log2(Math.Max(image.Width, image.Height)));
        long total = 0;
        for (int level = 0, w = image.Width, h = image.Height; level < levels; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * BYTES_PER_PIXEL;
        var chain = (byte*)RL.MemAlloc((uint)total);
        var top = (long)image.Width * image.Height * BYTES_PER_PIXEL;
        Buffer.MemoryCopy(image.Data, chain, total, top);
        var source = chain;
        var (width, height) = (image.Width, image.Height);
        for (var level = 1; level < levels; level++)
        {
            var target = source + (long)width * height * BYTES_PER_PIXEL;
            var (w, h) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
            for (var y = 0; y < h; y++)
            {
                var (y0, y1) = (Math.Min(2 * y, height - 1), Math.Min(2 * y + 1, height - 1));
                for (var x = 0; x < w; x++)
                {
                    var (x0, x1) = (Math.Min(2 * x, width - 1), Math.Min(2 * x + 1, width - 1));
                    for (var c = 0; c < BYTES_PER_PIXEL; c++)
                    {
                        var sum = source[((long)y0 * width + x0) * BYTES_PER_PIXEL + c] + source[((long)y0 * width + x1) * BYTES_PER_PIXEL + c]
                            + source[((long)y1 * width + x0) * BYTES_PER_PIXEL + c] + source[((long)y1 * width + x1) * BYTES_PER_PIXEL + c];
                        target[((long)y * w + x) * BYTES_PER_PIXEL + c] = (byte)((sum + 2) >> 2);
                    }
                }
            }

            source = target;
            (width, height) = (w, h);
        }

        var result = image with { Data = chain, Mipmaps = levels };
        RL.UnloadImage(image);
        return result;
    }
}
