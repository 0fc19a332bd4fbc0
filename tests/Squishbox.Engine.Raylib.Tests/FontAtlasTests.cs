using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Squishbox.Engine.Raylib.Tests;

public sealed unsafe class FontAtlasTests
{
    // A 4×2 gray-and-alpha picture: each level must be the rounded 2×2 mean of the one above,
    // a side of 1 staying 1, laid out one level after another.
    [Fact]
    public void MipmapsAreBoxMeansOfTheLevelAboveDownToOnePixel()
    {
        byte[] top =
        [
            0, 255, 10, 250, 20, 100, 30, 0,
            0, 255, 11, 250, 40, 100, 50, 3,
        ];
        var data = (byte*)RL.MemAlloc((uint)top.Length);
        top.CopyTo(new Span<byte>(data, top.Length));
        var image = FontAtlas.WithMipmaps(new Image { Data = data, Width = 4, Height = 2, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        try
        {
            Assert.Equal(3, image.Mipmaps);
            var chain = new ReadOnlySpan<byte>(image.Data, 16 + 4 + 2).ToArray();
            Assert.Equal(top, chain[..16]);
            // (0+10+0+11+2)/4 = 5, (255+250+255+250+2)/4 = 253; (20+30+40+50+2)/4 = 35, (100+0+100+3+2)/4 = 51.
            Assert.Equal(new byte[] { 5, 253, 35, 51 }, chain[16..20]);
            // The 2×1 level has one row: its last row is read again, (5+35+5+35+2)/4 = 20, (253+51+253+51+2)/4 = 152.
            Assert.Equal(new byte[] { 20, 152 }, chain[20..22]);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    // Only TrueType and OpenType files reach the rasteriser: it reads anything else as garbage.
    [Theory]
    [InlineData("font.pcf")]
    [InlineData("font.pcf.gz")]
    [InlineData("font")]
    public void AFileThatIsNoOutlineFontGivesNoAtlas(string name)
    {
        var folder = Directory.CreateTempSubdirectory("squishbox-atlas-").FullName;
        try
        {
            var path = Path.Combine(folder, name);
            File.WriteAllText(path, "not a font");
            Assert.Null(FontAtlas.Rasterise(path, 32, [65, 66]));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AMissingFileGivesNoAtlas() =>
        Assert.Null(FontAtlas.Rasterise(Path.Combine(Path.GetTempPath(), "squishbox-no-such-font.ttf"), 32, [65, 66]));
}
