using Squishbox.Engine.Rendering;

namespace Squishbox.Engine.Tests.Rendering;

public class ColorTests
{
    [Fact]
    public void Bytes_round_trip_and_out_of_range_channels_clamp()
    {
        var color = Color.FromBytes(255, 128, 0, 64);
        Assert.Equal(((byte)255, (byte)128, (byte)0, (byte)64), color.ToBytes());
        Assert.Equal(128f / 255f, color.G, 6);

        Assert.Equal(((byte)255, (byte)0, (byte)128, (byte)255), new Color(1.2f, -0.3f, 0.5f, 7f).ToBytes());
    }

    [Fact]
    public void Lerp_goes_channel_by_channel_and_does_not_clamp_the_factor()
    {
        var from = Color.White.WithAlpha(0f);
        Assert.Equal(new Color(1f, 1f, 1f, 0.25f), Color.Lerp(from, Color.White, 0.25f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), Color.Lerp(Color.Clear, Color.White, 0.5f));
        Assert.Equal(new Color(1f, 1f, 1f, 1.5f), Color.Lerp(from, Color.White, 1.5f));
    }
}
