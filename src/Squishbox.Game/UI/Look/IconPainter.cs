/*
 * Computes icon pixels on the CPU, from a reference's key in Paint or a body colour in PaintPlush.
 * Both describe a picture as a list of shape and colour layers, and Draw samples each layer at
 * every pixel and blends them into RGBA bytes. Shapes are functions built by small factories such
 * as Disc, Box and Segment, then joined by Union or cut by Subtract. Nothing is kept between
 * calls, and IconSprites runs Paint on a worker thread, so new code here must not add shared
 * mutable state.
 */
using System.Numerics;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Rendering;

namespace UI.Look;

/// <summary>
/// Paints the game's icons from signed distance fields, anti-aliased, so they stay crisp at
/// any size and need no files. Shapes are laid out in a square from −1 to 1 with y up.
/// </summary>
public static class IconPainter
{
    /// <summary>
    /// Gives the distance from p to the shape's edge in layout units: negative inside, zero on the
    /// edge, positive outside.
    /// </summary>
    private delegate float Field(Vector2 p);

    /// <summary>The picture for one of <see cref="Icons"/>; toggles are twice as wide as high.</summary>
    public static IconPicture Paint(SpriteReference icon, int size = 128)
    {
        ArgumentNullException.ThrowIfNull(icon);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        // The key alone selects the painting, and an unknown key throws, so a new icon needs its
        // own case here.
        return icon.Key switch
        {
            "icon/back" => Draw(size, size, [.. Button(),
                (Union(Segment(new(-0.32f, 0f), new(0.08f, 0.4f), 0.1f), Segment(new(-0.32f, 0f), new(0.08f, -0.4f), 0.1f),
                    Segment(new(-0.3f, 0f), new(0.42f, 0f), 0.1f)), Palette.Ink)]),
            "icon/gear" => Draw(size, size, [.. Button(), (Gear(), Palette.Ink)]),
            "icon/close" => Draw(size, size, [.. Button(),
                (Union(Segment(new(-0.34f, -0.34f), new(0.34f, 0.34f), 0.1f), Segment(new(-0.34f, 0.34f), new(0.34f, -0.34f), 0.1f)), Palette.Ink)]),
            "icon/lock" => Draw(size, size, [(Lock(), Palette.Card), (Keyhole(), Palette.Lilac)]),
            "icon/ad" => Draw(size, size, [(Box(new(0f, 0f), new(0.92f, 0.62f), 0.3f), Palette.Pink),
                (Polygon(new(-0.22f, -0.32f), new(0.34f, 0f), new(-0.22f, 0.32f)), Palette.Card)]),
            "icon/medal" => Draw(size, size, [
                (Polygon(new(-0.5f, -0.95f), new(-0.22f, -0.2f), new(0.02f, -0.3f), new(-0.22f, -0.95f)), Palette.Pink),
                (Polygon(new(0.5f, -0.95f), new(0.22f, -0.95f), new(-0.02f, -0.3f), new(0.22f, -0.2f)), Palette.Sky),
                (Disc(new(0f, 0.2f), 0.62f), Palette.GoldDeep), (Disc(new(0f, 0.2f), 0.5f), Palette.Gold),
                (Star(new(0f, 0.18f), 0.34f), Palette.Card)]),
            "icon/star" => Draw(size, size, [(Star(new(0f, -0.06f), 0.9f), Palette.Gold)]),
            "icon/heart" => Draw(size, size, [(Heart(), Palette.Pink)]),
            "icon/chevron" => Draw(size, size, [(Union(Segment(new(-0.18f, 0.42f), new(0.24f, 0f), 0.13f),
                Segment(new(-0.18f, -0.42f), new(0.24f, 0f), 0.13f)), Palette.Card)]),
            "icon/music" => Draw(size, size, [(Music(), Palette.Ink)]),
            "icon/sound" => Draw(size, size, [(Speaker(), Palette.Ink)]),
            "icon/vibration" => Draw(size, size, [(Vibration(), Palette.Ink)]),
            "ui/toggle_on" => Draw(size * 2, size, [(Box(Vector2.Zero, new(1.9f, 0.86f), 0.86f), Palette.Mint),
                (Disc(new(1.04f, 0f), 0.68f), Palette.Card)]),
            "ui/toggle_off" => Draw(size * 2, size, [(Box(Vector2.Zero, new(1.9f, 0.86f), 0.86f), Palette.Off),
                (Disc(new(-1.04f, 0f), 0.68f), Palette.Card)]),
            _ => throw new ArgumentException($"No painting for {icon}", nameof(icon)),
        };
    }

    /// <summary>A round plush stand-in (body, ears, eyes, blush) in <paramref name="body"/>, for toys without a rendered preview.</summary>
    public static IconPicture PaintPlush(Color body, int size = 128) =>
        Draw(size, size, [
            (Union(Disc(new(-0.5f, 0.55f), 0.26f), Disc(new(0.5f, 0.55f), 0.26f)), body),
            (Box(new(0f, -0.08f), new(0.78f, 0.66f), 0.6f), body),
            (Union(Disc(new(-0.28f, 0f), 0.09f), Disc(new(0.28f, 0f), 0.09f)), Palette.Ink),
            (Union(Disc(new(-0.48f, -0.18f), 0.1f), Disc(new(0.48f, -0.18f), 0.1f)), Palette.Pink.WithAlpha(0.7f)),
            (Segment(new(-0.08f, -0.2f), new(0.08f, -0.2f), 0.04f), Palette.Ink)]);

    // A white disc on a soft shadow, the face of every round icon button.
    private static (Field, Color)[] Button() =>
    [
        (Disc(new(0f, -0.1f), 0.9f), Palette.Shadow.WithAlpha(0.08f)),
        (Disc(new(0f, -0.07f), 0.86f), Palette.Shadow.WithAlpha(0.12f)),
        (Disc(new(0f, 0.04f), 0.86f), Palette.Card),
    ];

    /// <summary>
    /// Layers are blended in list order, so later ones cover earlier ones.
    /// </summary>
    private static IconPicture Draw(int width, int height, (Field Shape, Color Color)[] layers)
    {
        var rgba = new byte[width * height * 4];
        // Layout units per pixel, taken from the height: 2 / 128 = 0.015625 for a height of 128. A
        // toggle has aspect 2, so its x runs from −2 to 2 while y stays within −1 to 1.
        var scale = 2f / height;
        var aspect = width / (float)height;
        for (var row = 0; row < height; row++)
        {
            // Samples are taken at pixel centres, and the sign is turned because rows run
            // downwards while y points up.
            var y = 1f - (row + 0.5f) * scale;
            for (var column = 0; column < width; column++)
            {
                var p = new Vector2((column + 0.5f) * scale - aspect, y);
                var color = new Vector4(0f);
                foreach (var (shape, layerColor) in layers)
                {
                    // Dividing by scale turns the distance into pixels, which spreads the edge
                    // over one pixel: half a pixel inside gives 1, on the edge 0.5, half a pixel
                    // outside 0. A field returning float.MaxValue ends up clamped to 0 as well.
                    var coverage = Math.Clamp(0.5f - shape(p) / scale, 0f, 1f) * layerColor.A;
                    // Skipping is also needed for the division below, since outA would be 0 on a
                    // pixel that is still empty. As an example of the blend, 0.12 over 0.08 gives
                    // 0.12 + 0.08 × 0.88 = 0.1904.
                    if (coverage <= 0f)
                        continue;
                    // "Over" in straight alpha.
                    var outA = coverage + color.W * (1f - coverage);
                    var rgb = (new Vector3(layerColor.R, layerColor.G, layerColor.B) * coverage
                        + new Vector3(color.X, color.Y, color.Z) * color.W * (1f - coverage)) / outA;
                    color = new Vector4(rgb, outA);
                }

                var i = (row * width + column) * 4;
                rgba[i] = ToByte(color.X);
                rgba[i + 1] = ToByte(color.Y);
                rgba[i + 2] = ToByte(color.Z);
                rgba[i + 3] = ToByte(color.W);
            }
        }

        return new IconPicture(width, height, rgba);
    }

    private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);

    private static Field Disc(Vector2 center, float radius) => p => Vector2.Distance(p, center) - radius;

    private static Field Box(Vector2 center, Vector2 half, float radius) => p =>
    {
        // The half size includes the rounded corners, so the radius should not exceed its smaller
        // side. With half (1.9, 0.86) and radius 0.86 the box is a pill: at (1.9, 0) q is (0.86,
        // 0) and the result is 0.86 − 0.86 = 0, on the edge.
        var q = Vector2.Abs(p - center) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    private static Field Segment(Vector2 a, Vector2 b, float radius) => p =>
    {
        var pa = p - a;
        var ba = b - a;
        // Clamping the projection to the segment gives round ends. The points a and b must differ,
        // or this divides zero by zero.
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    };

    // Convex polygon in either winding: the largest signed distance to an edge's line.
    private static Field Polygon(params Vector2[] points)
    {
        var area = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            area += a.X * b.Y - b.X * a.Y;
        }

        // The sum is twice the signed area, positive for counter-clockwise points; its sign turns
        // the edge normals outwards for both windings.
        var turn = area >= 0f ? 1f : -1f;
        return p => EdgeDistance(p, points, turn);
    }

    /// <summary>
    /// Inside, every edge distance is negative and the nearest edge wins. Past a corner the result
    /// is smaller than the true distance. Neighbouring points must differ, because a zero-length
    /// edge cannot be normalised.
    /// </summary>
    private static float EdgeDistance(Vector2 p, Vector2[] points, float turn)
    {
        var d = float.MinValue;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var edge = Vector2.Normalize(b - a);
            var outward = new Vector2(edge.Y, -edge.X) * turn;
            d = MathF.Max(d, Vector2.Dot(p - a, outward));
        }

        return d;
    }

    private static Field Union(params Field[] fields) => p =>
    {
        var d = float.MaxValue;
        foreach (var field in fields)
            d = MathF.Min(d, field(p));
        return d;
    };

    /// <summary>
    /// Inside the hole its negated distance is positive, which puts the point outside the result.
    /// At the gear's centre this is max(−0.5, 0.2) = 0.2, so it stays empty.
    /// </summary>
    private static Field Subtract(Field shape, Field hole) => p => MathF.Max(shape(p), -hole(p));

    private static Field Star(Vector2 center, float radius) => p =>
    {
        // Five points, one straight up; the inner radius is 0.45 of the outer one, corners softened.
        var k1 = new Vector2(0.809017f, -0.587785f);
        var k2 = new Vector2(-k1.X, k1.Y);
        // The point is scaled to a star of radius 1, then mirrored across the symmetry axes until
        // it lies beside the upper tip, so a single edge has to be measured instead of ten.
        var q = (p - center) / radius;
        q.X = MathF.Abs(q.X);
        q -= 2f * MathF.Max(Vector2.Dot(k1, q), 0f) * k1;
        q -= 2f * MathF.Max(Vector2.Dot(k2, q), 0f) * k2;
        q.X = MathF.Abs(q.X);
        q.Y -= 1f;
        // The edge runs from the tip at (0, 1) to the inner corner at about (0.26, 0.36).
        var ba = 0.45f * new Vector2(-k1.Y, k1.X) - new Vector2(0f, 1f);
        var h = Math.Clamp(Vector2.Dot(q, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        // The cross product gives the side of the edge: the star's centre yields a negative value,
        // meaning inside.
        var d = (q - ba * h).Length() * MathF.Sign(q.Y * ba.X - q.X * ba.Y);
        // Scales back to layout units; subtracting 0.02 grows the outline by that much and rounds
        // the tips.
        return d * radius - 0.02f;
    };

    private static Field Gear()
    {
        var teeth = new Field[9];
        teeth[0] = Disc(Vector2.Zero, 0.5f);
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4f;
            // Declared inside the loop so that each tooth's function captures its own pair.
            var (sin, cos) = MathF.SinCos(angle);
            teeth[i + 1] = p =>
            {
                // Turns the point back by the tooth's angle instead of turning the box. For the
                // tooth at 90 degrees, (0, 0.56) becomes (0.56, 0), the box's centre.
                var r = new Vector2(p.X * cos + p.Y * sin, -p.X * sin + p.Y * cos);
                return Box(new(0.56f, 0f), new(0.16f, 0.12f), 0.05f)(r);
            };
        }

        return Subtract(Union(teeth), Disc(Vector2.Zero, 0.2f));
    }

    private static Field Lock()
    {
        var body = Box(new(0f, -0.28f), new(0.58f, 0.46f), 0.16f);
        var ring = Disc(new(0f, 0.2f), 0.4f);
        // The absolute value turns the disc into a band between radii 0.3 and 0.5, and only its
        // upper half is kept. The two segments in the union carry its legs down into the body,
        // whose top is at 0.18.
        Field shackle = p => p.Y < 0.2f ? float.MaxValue : MathF.Abs(ring(p)) - 0.1f;
        return Union(body, shackle, Segment(new(-0.4f, 0.2f), new(-0.4f, -0.1f), 0.1f), Segment(new(0.4f, 0.2f), new(0.4f, -0.1f), 0.1f));
    }

    /// <summary>
    /// Placed in Lock's coordinates, within a body reaching from −0.74 to 0.18, so the two must
    /// move together.
    /// </summary>
    private static Field Keyhole() => Union(Disc(new(0f, -0.2f), 0.12f), Segment(new(0f, -0.2f), new(0f, -0.46f), 0.06f));

    private static Field Heart() => Union(Disc(new(-0.32f, 0.22f), 0.42f), Disc(new(0.32f, 0.22f), 0.42f),
        Polygon(new(-0.7f, 0.08f), new(0f, -0.78f), new(0.7f, 0.08f), new(0f, 0.4f)));

    /// <summary>
    /// The beam spans x from −0.24 to 0.7, exactly the outer sides of the two stems.
    /// </summary>
    private static Field Music() => Union(Disc(new(-0.36f, -0.5f), 0.22f), Disc(new(0.44f, -0.34f), 0.22f),
        Segment(new(-0.17f, -0.5f), new(-0.17f, 0.52f), 0.07f), Segment(new(0.63f, -0.34f), new(0.63f, 0.68f), 0.07f),
        Polygon(new(-0.24f, 0.44f), new(0.7f, 0.6f), new(0.7f, 0.84f), new(-0.24f, 0.68f)));

    private static Field Speaker()
    {
        var wave1 = Disc(new(0.05f, 0f), 0.42f);
        var wave2 = Disc(new(0.05f, 0f), 0.72f);
        // Two bands 0.14 wide, cut off left of 0.2 so the rings do not run across the cone, which
        // ends at 0.02.
        Field waves = p => p.X < 0.2f ? float.MaxValue : MathF.Min(MathF.Abs(wave1(p)) - 0.07f, MathF.Abs(wave2(p)) - 0.07f);
        return Union(Box(new(-0.52f, 0f), new(0.18f, 0.22f), 0.05f), Polygon(new(-0.42f, -0.22f), new(0.02f, -0.6f), new(0.02f, 0.6f), new(-0.42f, 0.22f)),
            waves);
    }

    /// <summary>
    /// Cutting the smaller box out leaves a frame 0.12 thick at the sides and 0.14 at top and
    /// bottom.
    /// </summary>
    private static Field Vibration() => Union(Subtract(Box(Vector2.Zero, new(0.34f, 0.62f), 0.12f), Box(Vector2.Zero, new(0.22f, 0.48f), 0.04f)),
        Segment(new(-0.58f, 0.3f), new(-0.58f, -0.3f), 0.07f), Segment(new(0.58f, 0.3f), new(0.58f, -0.3f), 0.07f),
        Segment(new(-0.8f, 0.18f), new(-0.8f, -0.18f), 0.06f), Segment(new(0.8f, 0.18f), new(0.8f, -0.18f), 0.06f));
}
