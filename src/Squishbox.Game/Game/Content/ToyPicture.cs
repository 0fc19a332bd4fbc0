/*
 * Draws a mesh with a small software rasteriser. Render projects the vertices through
 * PreviewCamera, and Raster fills each triangle into a depth and a colour buffer three times the
 * picture's size, calling back for the colour of each sample that is nearest so far. That callback
 * blends the triangle's normals and positions, mixes in the face through WithFace when there is
 * one, and passes the result to Light. Downsample then averages the samples into the final
 * picture. The buffers belong to a single call, so calls share only constants.
 */
using System.Numerics;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Rendering;

namespace Game.Content;

/// <summary>
/// Renders a toy's mesh into a picture on the CPU, lit like the level (a warm key light from the
/// upper left, a soft fill and a rim), on a transparent background, supersampled for smooth edges,
/// with the toy's face laid on its front as the level's drawer lays it.
/// </summary>
public static class ToyPicture
{
    /// <summary>
    /// Samples per pixel along each axis, so 3 gives 9 per pixel: a picture of size 100 is drawn at
    /// 300 by 300. Memory and raster work grow with its square.
    /// </summary>
    private const int SUPERSAMPLE = 3;
    /// <summary>
    /// Both light vectors point from the surface towards the light and have unit length, so their
    /// dot product with a unit normal is the cosine Light needs.
    /// </summary>
    private static readonly Vector3 KEY_LIGHT = Vector3.Normalize(new Vector3(-0.5f, 0.8f, 0.6f));
    private static readonly Vector3 FILL_LIGHT = Vector3.Normalize(new Vector3(0.7f, -0.2f, 0.5f));

    /// <summary>The camera previews are seen through: slightly above, framing a two-unit toy.</summary>
    public static CameraView PreviewCamera { get; } = new(new Vector3(0f, 0.9f, 5.6f), new Vector3(0f, 0.12f, 0f), Vector3.UnitY, 27f);

    /// <summary>
    /// The mesh is drawn where its own coordinates put it; a toy's placement and stand-off in the
    /// level do not move it here. Without a face the toy is painted in its plain colour.
    /// </summary>
    public static RgbaImage Render(Mesh mesh, Color color, int size, RgbaImage? face = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var big = size * SUPERSAMPLE;
        var depth = new float[big * big];
        var shade = new Vector3[big * big];
        // Infinity lets the first surface at a sample win the depth test, and also marks samples
        // nothing covered, which Downsample leaves out.
        Array.Fill(depth, float.PositiveInfinity);
        var positions = mesh.Positions.ToArray();
        var normals = ComputeNormals(mesh);
        var projected = new Vector3[positions.Length];
        for (var i = 0; i < positions.Length; i++)
            projected[i] = PreviewCamera.WorldToScreenPoint(positions[i], big, big);
        var triangles = mesh.Triangles;
        var eye = PreviewCamera.Position;
        for (var t = 0; t < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            Raster(projected[a], projected[b], projected[c], big, depth, shade, (wa, wb, wc) =>
            {
                // Blending unit normals shortens them between vertices, so the result is
                // normalised again before lighting.
                var n = Vector3.Normalize(normals[a] * wa + normals[b] * wb + normals[c] * wc);
                var p = positions[a] * wa + positions[b] * wb + positions[c] * wc;
                return Light(n, Vector3.Normalize(eye - p), face is null ? color : WithFace(color, face, p));
            });
        }

        return Downsample(depth, shade, size);
    }

    /// <summary>
    /// Moves each channel from the toy's colour towards the face's by the cover: 0.4 towards 0.8 at
    /// cover 0.5 gives 0.6. This happens before lighting, so the face is shaded with the skin.
    /// </summary>
    private static Color WithFace(Color color, RgbaImage face, Vector3 p)
    {
        var uv = FacePicture.CoordinateOf(p);
        var (r, g, b, a) = Bilinear(face, uv);
        var cover = a * SurfacePicture.FrontCoverage(p.Z);
        return new Color(color.R + (r - color.R) * cover, color.G + (g - color.G) * cover, color.B + (b - color.B) * cover);
    }

    // Clamped at the edges, like the drawer's texture.
    private static (float R, float G, float B, float A) Bilinear(RgbaImage image, Vector2 uv)
    {
        // Texel centres lie at half steps, hence the 0.5: in an image 4 wide, 0.5 maps to 1.5,
        // halfway between texels 1 and 2.
        var x = Math.Clamp(uv.X * image.Width - 0.5f, 0f, image.Width - 1f);
        var y = Math.Clamp(uv.Y * image.Height - 0.5f, 0f, image.Height - 1f);
        int x0 = (int)x, y0 = (int)y;
        int x1 = Math.Min(x0 + 1, image.Width - 1), y1 = Math.Min(y0 + 1, image.Height - 1);
        float fx = x - x0, fy = y - y0;
        var sum = Vector4.Zero;
        foreach (var (px, py, w) in (ReadOnlySpan<(int, int, float)>)[(x0, y0, (1 - fx) * (1 - fy)), (x1, y0, fx * (1 - fy)), (x0, y1, (1 - fx) * fy), (x1, y1, fx * fy)])
        {
            var (r, g, b, a) = image[px, py];
            // Colours weighed by their coverage, so clear texels do not darken the edges.
            sum += new Vector4(r * a, g * a, b * a, a) * w;
        }

        // Dividing by the summed alpha undoes the weighting. Opaque red and a clear texel in equal
        // parts give full red at alpha 0.5, not dark red. The test avoids dividing by zero where
        // all four texels are clear.
        return sum.W <= 0f ? (0f, 0f, 0f, 0f) : (sum.X / sum.W / 255f, sum.Y / sum.W / 255f, sum.Z / sum.W / 255f, sum.W / 255f);
    }

    /// <summary>
    /// Expects unit vectors. Ambient, key and fill scale the toy's colour, while the highlight and
    /// rim add white on top. The rim is 0 where the surface faces the eye and reaches 0.25 edge-on.
    /// </summary>
    private static Vector3 Light(Vector3 normal, Vector3 toEye, Color color)
    {
        var albedo = new Vector3(color.R, color.G, color.B);
        var key = MathF.Max(0f, Vector3.Dot(normal, KEY_LIGHT));
        var fill = MathF.Max(0f, Vector3.Dot(normal, FILL_LIGHT));
        var half = Vector3.Normalize(KEY_LIGHT + toEye);
        var specular = MathF.Pow(MathF.Max(0f, Vector3.Dot(normal, half)), 36f) * 0.35f;
        var rim = MathF.Pow(1f - MathF.Max(0f, Vector3.Dot(normal, toEye)), 3f) * 0.25f;
        var lit = albedo * (0.42f + 0.62f * key + 0.18f * fill) + new Vector3(specular + rim);
        // The terms can pass 1: ambient and full key light alone make 1.04 times the colour.
        return Vector3.Clamp(lit, Vector3.Zero, Vector3.One);
    }

    private static void Raster(Vector3 a, Vector3 b, Vector3 c, int size, float[] depth, Vector3[] shade, Func<float, float, float, Vector3> colorAt)
    {
        // Twice the signed area. Dividing the edge values by it cancels the sign, so triangles of
        // either winding are filled and depth alone decides which shows.
        var area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-9f)
            return;
        // Clamping the box to the buffer keeps the index valid; a triangle wholly outside leaves
        // an empty range.
        var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var maxX = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var maxY = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                var p = new Vector3(x + 0.5f, y + 0.5f, 0f);
                var wa = Edge(b, c, p) / area;
                var wb = Edge(c, a, p) / area;
                var wc = 1f - wa - wb;
                if (wa < 0f || wb < 0f || wc < 0f)
                    continue;
                var z = a.Z * wa + b.Z * wb + c.Z * wc;
                // Rows are stored from the top; screen y grows upwards.
                var index = (size - 1 - y) * size + x;
                // Smaller is nearer, and on a tie the earlier triangle stays, as on an edge two
                // triangles share.
                if (z >= depth[index])
                    continue;
                depth[index] = z;
                shade[index] = colorAt(wa, wb, wc);
            }
        }
    }

    /// <summary>
    /// Twice the signed area of a, b, p in x and y, positive when p lies left of the line from a to
    /// b: (0,0), (2,0), (0,1) gives 2.
    /// </summary>
    private static float Edge(Vector3 a, Vector3 b, Vector3 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static RgbaImage Downsample(float[] depth, Vector3[] shade, int size)
    {
        var image = new RgbaImage(size, size);
        var big = size * SUPERSAMPLE;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var sum = Vector3.Zero;
                var covered = 0;
                for (var sy = 0; sy < SUPERSAMPLE; sy++)
                {
                    for (var sx = 0; sx < SUPERSAMPLE; sx++)
                    {
                        var index = (y * SUPERSAMPLE + sy) * big + x * SUPERSAMPLE + sx;
                        if (float.IsPositiveInfinity(depth[index]))
                            continue;
                        sum += shade[index];
                        covered++;
                    }
                }

                if (covered == 0)
                    continue;
                // Averages over covered samples only, so empty ones thin the edge without
                // darkening it: 3 of 9 covered keeps the full colour at a third of the opacity.
                var c = sum / covered;
                image.Blend(x, y, c.X, c.Y, c.Z, covered / (float)(SUPERSAMPLE * SUPERSAMPLE));
            }
        }

        return image;
    }

    // Normals averaged over coincident positions, so the seams of an unwelded mesh shade smoothly.
    private static Vector3[] ComputeNormals(Mesh mesh)
    {
        var positions = mesh.Positions;
        var triangles = mesh.Triangles;
        var byPosition = new Dictionary<Vector3, Vector3>();
        for (var t = 0; t < triangles.Length; t += 3)
        {
            var a = positions[triangles[t]];
            var b = positions[triangles[t + 1]];
            var c = positions[triangles[t + 2]];
            // Left unnormalised on purpose of weighting: its length is twice the triangle's area,
            // so large triangles count for more in the average.
            var n = Vector3.Cross(b - a, c - a);
            foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c])
                byPosition[p] = byPosition.GetValueOrDefault(p) + n;
        }

        var normals = new Vector3[positions.Length];
        // Each vertex must belong to a triangle, or this lookup throws. Positions match only when
        // exactly equal.
        for (var i = 0; i < positions.Length; i++)
            normals[i] = Vector3.Normalize(byPosition[positions[i]]);
        return normals;
    }
}
