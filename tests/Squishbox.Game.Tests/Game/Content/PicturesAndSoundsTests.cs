/*
 * Tests the generated pictures and sounds by their output alone. The PNG test takes the written
 * bytes apart chunk by chunk and compares the unpacked rows with the image. The preview and hand
 * tests probe a few telling pixels, and the sound tests scan the samples for length, peak and
 * quiet ends, then check the mixer group and looping of each source.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Game.Content;
using Game.Core.Shapes;
using Squishbox.Engine.Audio;
using Squishbox.Engine.Rendering;

namespace Squishbox.Game.Tests.Game.Content;

public class PicturesAndSoundsTests
{
    [Fact]
    public void A_png_holds_the_header_and_rows_it_was_given_with_valid_chunk_lengths()
    {
        var image = new RgbaImage(3, 2);
        image.Blend(0, 0, 1f, 0f, 0f, 1f);
        image.Blend(2, 1, 0f, 0f, 1f, 0.5f);
        using var stream = new MemoryStream();

        PngFile.Write(stream, image);

        var bytes = stream.ToArray();
        // The fixed signature that opens a PNG file.
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, bytes[..8]);
        var chunks = new Dictionary<string, byte[]>();
        // A chunk is a 4-byte big-endian length, a 4-byte type, the data and a 4-byte checksum,
        // hence 12 + length. The 13-byte header chunk at 8 puts the next one at 33. A wrong length
        // would throw or garble the names that follow.
        for (var at = 8; at < bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            chunks[System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4)] = bytes[(at + 8)..(at + 8 + length)];
            at += 12 + length;
        }

        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Keys);
        // Width 3, height 2, 8 bits per channel, and colour type 6, which is RGB with alpha.
        Assert.Equal((3, 2, (byte)8, (byte)6), (BinaryPrimitives.ReadInt32BigEndian(chunks["IHDR"]), BinaryPrimitives.ReadInt32BigEndian(chunks["IHDR"].AsSpan(4)), chunks["IHDR"][8], chunks["IHDR"][9]));
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(new MemoryStream(chunks["IDAT"]), CompressionMode.Decompress))
            zlib.CopyTo(inflated);
        // Each row starts with filter byte 0, meaning unfiltered, then 3 pixels of 4 bytes: 13
        // bytes a row, 26 in all.
        byte[] expected = [0, .. image.Pixels[..12], 0, .. image.Pixels[12..]];
        Assert.Equal(expected, inflated.ToArray());
        Assert.Equal((255, 0, 0, 255), ToInts(image[0, 0]));
        // Half opacity is stored as 128 while blue stays 255, so the colour is not multiplied by
        // alpha.
        Assert.Equal((0, 0, 255, 128), ToInts(image[2, 1]));
    }

    [Fact]
    public void A_preview_shows_the_toy_in_its_lit_colour_in_the_middle_on_a_clear_background()
    {
        var picture = ToyPicture.Render(ToyShapes.Ball(6), Color.FromHex("#ff0000"), 64);

        var (r, g, b, a) = picture[32, 32];
        Assert.Equal(255, a);
        // Lighting may shift the pure red, so the test asks only that red be over three times
        // either other channel.
        Assert.True(r > 3 * g && r > 3 * b, $"{r} {g} {b}");
        Assert.Equal(0, picture[0, 0].A);
        Assert.Equal(0, picture[63, 63].A);
    }

    [Fact]
    public void The_hand_points_up_with_its_fingertip_at_the_middle_of_the_top_edge()
    {
        var hand = HandPicture.Draw(128);

        // Row 4 is opaque in the middle column and clear 54 pixels to either side, so only a
        // narrow tip reaches the top.
        Assert.True(hand[64, 4].A > 200);
        Assert.Equal(0, hand[10, 4].A);
        Assert.Equal(0, hand[118, 4].A);
    }

    /// <summary>
    /// Clip name, then shortest and longest duration in seconds. The test's switch treats an
    /// unknown name as music, so a new clip needs its own case there.
    /// </summary>
    public static TheoryData<string, double, double> Clips => new()
    {
        { "stretch", 0.5, 1.0 },
        { "slap", 0.1, 0.3 },
        { "music", 19.9, 20.1 },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Sounds_are_audible_never_clip_and_end_quietly(string name, double shortest, double longest)
    {
        var clip = name switch { "stretch" => ToySounds.Stretch(), "slap" => ToySounds.Slap(), _ => ToySounds.Music() };
        var samples = clip.Samples;

        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Duration, shortest, longest);
        var peak = 0f;
        foreach (var s in samples)
            peak = MathF.Max(peak, MathF.Abs(s));
        // The lower bound proves the clip is audible; a peak above 1 would clip.
        Assert.InRange(peak, 0.1f, 1f);
        // The last and first samples meet near zero, so neither a loop nor an end clicks.
        Assert.InRange(MathF.Abs(samples[^1]), 0f, 0.02f);
        Assert.InRange(MathF.Abs(samples[0]), 0f, 0.02f);
    }

    [Fact]
    public void Effects_play_on_the_effects_group_and_the_music_loops_on_the_music_group()
    {
        Assert.Equal((AudioMixer.EFFECTS_GROUP, false), (ToySounds.StretchSource().Group, ToySounds.StretchSource().Loop));
        Assert.Equal((AudioMixer.EFFECTS_GROUP, false), (ToySounds.SlapSource().Group, ToySounds.SlapSource().Loop));
        Assert.Equal((AudioMixer.MUSIC_GROUP, true), (ToySounds.MusicSource().Group, ToySounds.MusicSource().Loop));
    }

    private static (int, int, int, int) ToInts((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B, p.A);
}
