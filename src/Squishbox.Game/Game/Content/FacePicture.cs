using System.Numerics;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Rendering;

namespace Game.Content;

/// <summary>
/// Paints a <see cref="ToyFace"/> into a picture that lies flat over the toy's front, and gives a
/// toy's mesh the texture coordinates of that picture: each vertex's rest position seen straight
/// from the front. The coordinates belong to the vertices, so the face stretches, squashes and
/// wobbles with the surface; the drawer shows it only on the front half.
/// </summary>
public static class FacePicture
{
    /// <summary>The picture spans x and y from −EXTENT to EXTENT in the toy's units.</summary>
    public const float EXTENT = 1.2f;
    public const int SIZE = 256;
    private const int SUPERSAMPLE = 3;
    private static readonly Vector3 EYE = new(0.23f, 0.14f, 0.17f);
    private static readonly Vector3 BLUSH = new(1f, 0.45f, 0.55f);

    /// <summary>The mesh with picture coordinates in place of its own.</summary>
    public static Mesh WithFaceCoordinates(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var positions = mesh.Positions.ToArray();
        var uvs = new Vector2[positions.Length];
        for (var i = 0; i < positions.Length; i++)
            uvs[i] = CoordinateOf(positions[i]);
        return new Mesh(positions, mesh.Triangles.ToArray(), uvs) { Name = mesh.Name };
    }

    /// <summary>Picture coordinates of a point in the toy's space: rows run from the top.</summary>
    public static Vector2 CoordinateOf(Vector3 p) => new(0.5f + p.X / (2f * EXTENT), 0.5f - p.Y / (2f * EXTENT));

    public static RgbaImage Paint(ToyFace face)
    {
        ArgumentNullException.ThrowIfNull(face);
        var image = new RgbaImage(SIZE, SIZE);
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                var colour = Vector3.Zero;
                var coverage = 0f;
                for (var sy = 0; sy < SUPERSAMPLE; sy++)
                {
                    for (var sx = 0; sx < SUPERSAMPLE; sx++)
                    {
                        var u = (x + (sx + 0.5f) / SUPERSAMPLE) / SIZE;
                        var v = (y + (sy + 0.5f) / SUPERSAMPLE) / SIZE;
                        var (c, a) = Sample(face, new Vector2((u - 0.5f) * 2f * EXTENT, (0.5f - v) * 2f * EXTENT));
                        colour += c * a;
                        coverage += a;
                    }
                }

                if (coverage > 0f)
                {
                    colour /= coverage;
                    image.Blend(x, y, colour.X, colour.Y, colour.Z, coverage / (SUPERSAMPLE * SUPERSAMPLE));
                }
            }
        }

        return image;
    }

    /// <summary>The engine's picture of a painted face, its colours premultiplied by alpha.</summary>
    public static SurfacePicture ToSurface(string name, RgbaImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var pixels = (byte[])image.Pixels.Clone();
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var alpha = pixels[i + 3];
            for (var c = 0; c < 3; c++)
                pixels[i + c] = (byte)((pixels[i + c] * alpha + 127) / 255);
        }

        return new SurfacePicture(name, image.Width, image.Height, pixels);
    }

    // The face at point p (toy units, y up): its colour and how opaque it is there.
    private static (Vector3 Colour, float Alpha) Sample(ToyFace face, Vector2 p)
    {
        var q = p - new Vector2(face.CentreX, 0f);
        var side = new Vector2(MathF.Abs(q.X), q.Y);
        var eye = side - new Vector2(face.Spacing, face.EyeY);
        // Eyes a little taller than wide, each with a white glint up and to the side.
        if ((eye / new Vector2(face.EyeRadius, face.EyeRadius * 1.2f)).LengthSquared() <= 1f)
        {
            var glint = eye - new Vector2(face.EyeRadius * 0.3f * MathF.Sign(q.X), face.EyeRadius * 0.4f);
            return glint.Length() <= face.EyeRadius * 0.32f ? (Vector3.One, 1f) : (EYE, 1f);
        }

        if (face.Mouth)
        {
            // A small smile: the lower half of a thin ring.
            var m = q - new Vector2(0f, face.MouthY + 0.05f);
            var ring = MathF.Abs(m.Length() - 0.075f);
            if (m.Y < -0.02f && ring <= 0.018f)
                return (EYE, 1f);
        }

        if (face.Blush)
        {
            var cheek = (side - new Vector2(face.Spacing + 0.1f, face.EyeY - 0.13f)) / new Vector2(0.1f, 0.055f);
            var d = cheek.LengthSquared();
            if (d <= 1f)
                return (BLUSH, 0.55f * (1f - d * d));
        }

        return (Vector3.Zero, 0f);
    }
}
