using System.Numerics;

namespace Game.Content;

/// <summary>
/// The tutorial's hand, drawn from distance fields: a white cartoon hand pointing up with its
/// index finger, outlined in soft ink, with a faint shadow. The fingertip is the middle of the
/// picture's top edge, which is where the overlay presses.
/// </summary>
public static class HandPicture
{
    public static RgbaImage Draw(int size = 256)
    {
        var image = new RgbaImage(size, size);
        var scale = size / 256f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / scale, (y + 0.5f) / scale);
                var shadow = Hand(p - new Vector2(-6f, -8f));
                image.Blend(x, y, 0.29f, 0.17f, 0.31f, Coverage(shadow, scale) * 0.18f);
                var d = Hand(p);
                image.Blend(x, y, 0.29f, 0.17f, 0.31f, Coverage(d - 7f, scale));
                image.Blend(x, y, 1f, 1f, 1f, Coverage(d, scale));
                var cuff = RoundedBox(p - new Vector2(138f, 238f), new Vector2(50f, 16f), 8f);
                image.Blend(x, y, 0.29f, 0.17f, 0.31f, Coverage(cuff - 7f, scale));
                image.Blend(x, y, 0.55f, 0.8f, 1f, Coverage(cuff, scale));
            }
        }

        return image;
    }

    // Picture units: 256 across, y down; the index fingertip touches (128, 0).
    private static float Hand(Vector2 p)
    {
        var index = Capsule(p, new Vector2(128f, 24f), new Vector2(128f, 130f), 21f);
        var palm = RoundedBox(p - new Vector2(140f, 170f), new Vector2(44f, 52f), 26f);
        var middle = Capsule(p, new Vector2(162f, 122f), new Vector2(162f, 150f), 19f);
        var ring = Capsule(p, new Vector2(192f, 132f), new Vector2(190f, 158f), 17f);
        var thumb = Capsule(p, new Vector2(88f, 150f), new Vector2(112f, 186f), 19f);
        return SmoothMin(SmoothMin(SmoothMin(SmoothMin(index, palm, 6f), middle, 4f), ring, 4f), thumb, 6f);
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float SmoothMin(float a, float b, float k)
    {
        var h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }

    // A one-pixel soft edge.
    private static float Coverage(float distance, float scale) => Math.Clamp(0.5f - distance * scale, 0f, 1f);
}
