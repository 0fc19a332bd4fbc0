using System.Numerics;
using Squishbox.Engine.Meshes;

namespace Game.Core.Shapes;

/// <summary>
/// Generated meshes of soft toys, about two units across, centred on the origin, y up and facing
/// +z, each welded into one piece with one vertex per position. Detail is the number of quads
/// along a cube face's edge (or along the donut's tube); the default gives a few thousand vertices.
/// </summary>
public static class ToyShapes
{
    public const int DEFAULT_DETAIL = 32;

    public static IReadOnlyList<ToyShape> All { get; } = Enum.GetValues<ToyShape>();

    public static Mesh Create(ToyShape shape, int detail = DEFAULT_DETAIL) => shape switch
    {
        ToyShape.Ball => Ball(detail),
        ToyShape.RoundedCube => RoundedCube(detail),
        ToyShape.Capsule => Capsule(detail),
        ToyShape.Donut => Donut(detail),
        ToyShape.Star => Star(detail),
        ToyShape.Heart => Heart(detail),
        ToyShape.Drop => Drop(detail),
        ToyShape.EaredBlob => EaredBlob(detail),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, null),
    };

    public static Mesh Ball(int detail = DEFAULT_DETAIL) => CubeSphereBuilder.Build("ball", detail, d => d);

    /// <summary>A superellipsoid: flat faces with soft edges.</summary>
    public static Mesh RoundedCube(int detail = DEFAULT_DETAIL) => CubeSphereBuilder.Build("rounded_cube", detail, d =>
    {
        const float EXPONENT = 6f;
        var sum = MathF.Pow(MathF.Abs(d.X), EXPONENT) + MathF.Pow(MathF.Abs(d.Y), EXPONENT) + MathF.Pow(MathF.Abs(d.Z), EXPONENT);
        return d * (0.85f * MathF.Pow(sum, -1f / EXPONENT));
    });

    public static Mesh Capsule(int detail = DEFAULT_DETAIL) => CubeSphereBuilder.Build("capsule", detail, ImplicitSurface.Outermost(p =>
    {
        var axis = Math.Clamp(p.Y, -0.5f, 0.5f);
        return Vector3.DistanceSquared(p, new Vector3(0f, axis, 0f)) <= 0.5f * 0.5f;
    }, 1.2f));

    /// <summary>An upright torus whose tube swells slightly at the front, like a stuffed ring.</summary>
    public static Mesh Donut(int detail = DEFAULT_DETAIL) =>
        TorusBuilder.Build("donut", 3 * detail, detail + detail / 2, 0.65f, 0.33f, (_, phi) => 1f + 0.08f * MathF.Sin(phi));

    /// <summary>A plush five-pointed star: straight-sided points with rounded tips and soft, even rims.</summary>
    public static Mesh Star(int detail = DEFAULT_DETAIL) => CubeSphereBuilder.Build("star", detail, d =>
    {
        const float OUTER = 1f;
        const float INNER = 0.48f;
        const float THICKNESS = 0.36f;
        // Angle from the nearest point, folded into [0, π/5]: 0 at a tip, π/5 at a valley.
        var angle = MathF.Abs(MathF.Atan2(d.X, d.Y));
        var sector = MathF.PI / 5f;
        angle = MathF.Abs(angle - 2f * sector * MathF.Round(angle / (2f * sector)));
        // The straight edge from tip to valley in polar form, blended with a cosine so tips are round.
        var edge = OUTER * INNER * MathF.Sin(sector) / (OUTER * MathF.Sin(angle) + INNER * MathF.Sin(sector - angle));
        var rounded = INNER + (OUTER - INNER) * (0.5f + 0.5f * MathF.Cos(5f * angle));
        var outline = 0.7f * edge + 0.3f * rounded;
        // A superellipse cross-section keeps the rim thick right out to the points.
        var planar = MathF.Sqrt(d.X * d.X + d.Y * d.Y) / outline;
        var depth = MathF.Abs(d.Z) / THICKNESS;
        return d * MathF.Pow(planar * planar * planar * planar + depth * depth * depth * depth, -0.25f);
    });

    /// <summary>A rounded heart, flattened front to back.</summary>
    public static Mesh Heart(int detail = DEFAULT_DETAIL) => CubeSphereBuilder.Build("heart", detail, ImplicitSurface.Outermost(p =>
    {
        // A classic heart surface with z up and y as depth; here y is up and z is depth.
        var x = p.X * 1.1f;
        var depth = p.Z * 1.6f;
        var up = p.Y * 1.1f + 0.1f;
        var a = x * x + 2.25f * depth * depth + up * up - 1f;
        return a * a * a - x * x * up * up * up - 0.1125f * depth * depth * up * up * up <= 0f;
    }, 1.6f));

    /// <summary>A drop: round at the bottom, narrowing to a blunt tip at the top.</summary>
    public static Mesh Drop(int detail = DEFAULT_DETAIL) => CubeSphereBuilder.Build("drop", detail, ImplicitSurface.Outermost(p =>
    {
        var y = p.Y;
        if (y <= -0.9f || y >= 1.1f)
            return false;
        var h = (y + 0.9f) / 2f;          // 0 at the bottom, 1 at the tip
        var radius = 0.8f * MathF.Sqrt(h) * MathF.Pow(1f - h, 0.8f) * 1.4f + 0.04f;
        return p.X * p.X + p.Z * p.Z <= radius * radius;
    }, 1.4f));

    /// <summary>A round head with two ears, blended smoothly so the surface stays star-shaped.</summary>
    public static Mesh EaredBlob(int detail = DEFAULT_DETAIL) => CubeSphereBuilder.Build("eared_blob", detail, ImplicitSurface.Outermost(p =>
    {
        var head = (p * new Vector3(1f, 1.05f, 1.15f)).Length() - 0.8f;
        var leftEar = Vector3.Distance(p, new Vector3(-0.54f, 0.68f, 0f)) - 0.32f;
        var rightEar = Vector3.Distance(p, new Vector3(0.54f, 0.68f, 0f)) - 0.32f;
        return SmoothMin(SmoothMin(head, leftEar), rightEar) <= 0f;
    }, 1.6f));

    private static float SmoothMin(float a, float b)
    {
        const float K = 0.2f;
        var h = Math.Clamp(0.5f + 0.5f * (b - a) / K, 0f, 1f);
        return b + (a - b) * h - K * h * (1f - h);
    }
}
