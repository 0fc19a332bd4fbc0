using System.Numerics;
using Squishbox.Engine.Meshes;

namespace Game.Core.Shapes;

/// <summary>
/// Generated meshes of soft toys, about two units across, centred near the origin, y up and
/// facing +z, each welded into one piece with one vertex per position. Detail is the number of
/// quads along a cube face's edge (or along the donut's tube); the default gives a few thousand
/// vertices. Most shapes are blends of simple solids (<see cref="Sdf"/>) with soft fillets, their
/// vertices relaxed to lie evenly over the curvature (<see cref="SurfaceRelaxation"/>), so no rest
/// crease is sharp; the critters carry the ears of their animal.
/// </summary>
public static class ToyShapes
{
    public const int DEFAULT_DETAIL = 32;

    private static readonly Vector3 KITTY_LEFT_EAR = Vector3.Normalize(new Vector3(-0.5f, 1f, 0f));
    private static readonly Vector3 KITTY_RIGHT_EAR = Vector3.Normalize(new Vector3(0.5f, 1f, 0f));

    public static IReadOnlyList<ToyShape> All { get; } = Enum.GetValues<ToyShape>();

    public static Mesh Create(ToyShape shape, int detail = DEFAULT_DETAIL) => shape switch
    {
        ToyShape.Ball => Ball(detail),
        ToyShape.Mochi => Blend("mochi", detail, 1.3f, p =>
            Sdf.SmoothMax(Sdf.Ellipsoid(p, new(0f, -0.05f, 0f), new(1.02f, 0.74f, 0.92f)), -(p.Y + 0.55f), 0.25f)),
        ToyShape.Donut => TorusBuilder.Build("donut", 3 * detail, detail + detail / 2, 0.62f, 0.36f, (_, phi) => 1f + 0.08f * MathF.Sin(phi)),
        ToyShape.Marshmallow => Blend("marshmallow", detail, 1.3f, p => Sdf.RoundedCylinder(p, 0.74f, 0.8f, 0.34f)),
        ToyShape.Gumdrop => Blend("gumdrop", detail, 1.5f, p =>
        {
            // Narrower towards the top, with a flat foot.
            var squeeze = 1f + 0.35f * MathF.Max(0f, p.Y);
            var body = Sdf.Ellipsoid(p with { X = p.X * squeeze, Z = p.Z * squeeze }, new(0f, -0.1f, 0f), new(0.86f, 1.02f, 0.8f));
            return Sdf.SmoothMax(body, -(p.Y + 0.78f), 0.2f);
        }),
        ToyShape.Heart => Heart("heart", detail, 1.6f, 0f),
        ToyShape.Lemon => Blend("lemon", detail, 1.4f, p =>
        {
            var body = Sdf.Ellipsoid(p, Vector3.Zero, new(0.96f, 0.7f, 0.68f));
            var tips = MathF.Min(Sdf.Ellipsoid(p, new(0.92f, 0f, 0f), new(0.24f, 0.2f, 0.2f)), Sdf.Ellipsoid(p, new(-0.92f, 0f, 0f), new(0.24f, 0.2f, 0.2f)));
            return Sdf.SmoothMin(body, tips, 0.3f);
        }),
        ToyShape.Star => Star("star", detail, 1f, 0.46f, 0.42f, 1f),
        // Not relaxed: sliding vertices along the surface wears the thin ears' tips flat.
        ToyShape.Bunny => Grid("bunny", detail, 1.7f, p =>
        {
            var head = Sdf.Ellipsoid(p, new(0f, -0.2f, 0f), new(0.84f, 0.74f, 0.74f));
            // Long upright ears, leaning out a little.
            var left = Sdf.Ellipsoid(Sdf.TurnZ(p - new Vector3(-0.3f, 0.78f, -0.05f), -0.18f), Vector3.Zero, new(0.17f, 0.55f, 0.12f));
            var right = Sdf.Ellipsoid(Sdf.TurnZ(p - new Vector3(0.3f, 0.78f, -0.05f), 0.18f), Vector3.Zero, new(0.17f, 0.55f, 0.12f));
            return Sdf.SmoothMin(head, MathF.Min(left, right), 0.14f);
        }),
        ToyShape.Frog => Blend("frog", detail, 1.4f, p =>
        {
            var body = Sdf.Ellipsoid(p, new(0f, -0.12f, 0f), new(1f, 0.74f, 0.86f));
            // Two eye bumps on top.
            var eyes = MathF.Min(Sdf.Sphere(p, new(-0.44f, 0.55f, 0.22f), 0.3f), Sdf.Sphere(p, new(0.44f, 0.55f, 0.22f), 0.3f));
            return Sdf.SmoothMin(body, eyes, 0.26f);
        }),
        ToyShape.Kitty => Blend("kitty", detail, 1.6f, p =>
        {
            var head = Sdf.Ellipsoid(p, new(0f, -0.15f, 0f), new(0.92f, 0.78f, 0.76f));
            // Each ear filleted on its own: a fillet against the union of both creases along the
            // middle, where the two ears' distances meet.
            return Sdf.SmoothMin(Sdf.SmoothMin(head, PointedEar(p, -1f), 0.3f), PointedEar(p, 1f), 0.3f);
        }, KittyEars),
        ToyShape.Piggy => Blend("piggy", detail, 1.4f, p =>
        {
            var head = Sdf.Ellipsoid(p, new(0f, -0.05f, 0f), new(0.92f, 0.84f, 0.84f));
            var snout = Sdf.Ellipsoid(p, new(0f, -0.15f, 0.76f), new(0.3f, 0.24f, 0.26f));
            // Small floppy ears tipped forwards.
            var ears = MathF.Min(Sdf.Ellipsoid(p, new(-0.55f, 0.72f, 0.1f), new(0.24f, 0.21f, 0.2f)), Sdf.Ellipsoid(p, new(0.55f, 0.72f, 0.1f), new(0.24f, 0.21f, 0.2f)));
            return Sdf.SmoothMin(Sdf.SmoothMin(head, snout, 0.26f), ears, 0.3f);
        }),
        ToyShape.Caterpillar => Blend("caterpillar", detail, 1.6f, p =>
        {
            // Four overlapping segments rising to a bigger head on the right.
            var d = float.MaxValue;
            for (var i = 0; i < 4; i++)
            {
                var x = -0.84f + 0.52f * i;
                d = Sdf.SmoothMin(d, Sdf.Sphere(p, new(x, 0.08f * MathF.Sin(2.2f * i), 0f), 0.4f + 0.04f * i), 0.26f);
            }

            return d;
        }),
        ToyShape.Bear => Blend("bear", detail, 1.5f, p =>
        {
            var head = Sdf.Ellipsoid(p, new(0f, -0.08f, 0f), new(0.9f, 0.84f, 0.8f));
            // Round ears high on the sides and a muzzle in front.
            var ears = MathF.Min(Sdf.Sphere(p, new(-0.62f, 0.6f, -0.05f), 0.3f), Sdf.Sphere(p, new(0.62f, 0.6f, -0.05f), 0.3f));
            var muzzle = Sdf.Ellipsoid(p, new(0f, -0.3f, 0.66f), new(0.34f, 0.26f, 0.2f));
            return Sdf.SmoothMin(Sdf.SmoothMin(head, ears, 0.26f), muzzle, 0.26f);
        }),
        ToyShape.Starfish => Star("starfish", detail, 1.06f, 0.36f, 0.4f, 1.4f),
        ToyShape.Whale => Blend("whale", detail, 1.5f, p =>
        {
            var body = Sdf.Ellipsoid(p, new(-0.2f, -0.05f, 0f), new(0.98f, 0.66f, 0.7f));
            // A tail rising on the right, ending in two flukes.
            // Thick and broadly blended: the surface is found along rays from the middle, so a thin
            // stalk would leave steep, faceted walls where those rays slip off it onto the body.
            var stalk = Sdf.Ellipsoid(Sdf.TurnZ(p - new Vector3(0.62f, 0.16f, 0f), 0.6f), Vector3.Zero, new(0.4f, 0.22f, 0.22f));
            var flukes = MathF.Min(
                Sdf.Ellipsoid(Sdf.TurnZ(p - new Vector3(0.92f, 0.6f, 0f), 0.5f), Vector3.Zero, new(0.3f, 0.19f, 0.2f)),
                Sdf.Ellipsoid(Sdf.TurnZ(p - new Vector3(1.04f, 0.36f, 0f), -0.5f), Vector3.Zero, new(0.26f, 0.19f, 0.2f)));
            return Sdf.SmoothMin(Sdf.SmoothMin(body, stalk, 0.45f), flukes, 0.36f);
        }),
        ToyShape.Cloud => Blend("cloud", detail, 1.4f, p =>
        {
            var q = p with { Z = p.Z * 1.35f };
            var d = Sdf.Sphere(q, new(0f, 0.16f, 0f), 0.6f);
            d = Sdf.SmoothMin(d, Sdf.Sphere(q, new(-0.58f, -0.12f, 0f), 0.46f), 0.24f);
            d = Sdf.SmoothMin(d, Sdf.Sphere(q, new(0.58f, -0.12f, 0f), 0.46f), 0.24f);
            d = Sdf.SmoothMin(d, Sdf.Sphere(q, new(-0.3f, 0.46f, 0f), 0.38f), 0.24f);
            d = Sdf.SmoothMin(d, Sdf.Sphere(q, new(0.34f, 0.44f, 0f), 0.36f), 0.24f);
            return Sdf.SmoothMax(d, -(p.Y + 0.45f), 0.2f);
        }),
        ToyShape.PuffyHeart => Heart("puffy_heart", detail, 1.15f, 0.2f),
        ToyShape.PuffyStar => Star("puffy_star", detail, 0.94f, 0.6f, 0.5f, 1f),
        ToyShape.Ring => TorusBuilder.Build("ring", 9 * detail / 4, 4 * detail / 3, 0.74f, 0.22f),
        ToyShape.Drop => Drop(detail),
        ToyShape.RoundedCube => RoundedCube(detail),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, null),
    };

    public static Mesh Ball(int detail = DEFAULT_DETAIL) => CubeSphereBuilder.Build("ball", detail, d => d);

    /// <summary>A superellipsoid: flat faces with soft edges.</summary>
    public static Mesh RoundedCube(int detail = DEFAULT_DETAIL) => Relaxed("rounded_cube", detail, d =>
    {
        const float EXPONENT = 4f;
        var sum = MathF.Pow(MathF.Abs(d.X), EXPONENT) + MathF.Pow(MathF.Abs(d.Y), EXPONENT) + MathF.Pow(MathF.Abs(d.Z), EXPONENT);
        return d * (0.88f * MathF.Pow(sum, -1f / EXPONENT));
    });

    /// <summary>A drop: round at the bottom, narrowing to a blunt tip at the top.</summary>
    public static Mesh Drop(int detail = DEFAULT_DETAIL) => Relaxed("drop", detail, ImplicitSurface.Outermost(p =>
    {
        var y = p.Y;
        if (y <= -0.9f || y >= 1.1f)
            return false;
        var h = (y + 0.9f) / 2f;          // 0 at the bottom, 1 at the tip
        var radius = 0.8f * MathF.Sqrt(h) * MathF.Pow(1f - h, 0.8f) * 1.4f + 0.04f;
        return p.X * p.X + p.Z * p.Z <= radius * radius;
    }, 1.4f));

    // Relaxed along the true surface, not along rays from the middle, so vertices can spread
    // onto the sides of ears that those rays only graze.
    private static Mesh Blend(string name, int detail, float maximumRadius, Func<Vector3, float> distance, Func<Vector3, Vector3>? gather = null) =>
        SurfaceRelaxation.Relax(Grid(name, detail, maximumRadius, distance, gather), p => Sdf.Project(p, distance));

    // Gathering bends the grid's directions before they meet the surface (DirectionGathering).
    private static Mesh Grid(string name, int detail, float maximumRadius, Func<Vector3, float> distance, Func<Vector3, Vector3>? gather = null)
    {
        var surface = ImplicitSurface.Outermost(p => distance(p) <= 0f, maximumRadius);
        return CubeSphereBuilder.Build(name, detail, gather is null ? surface : d => surface(gather(d)));
    }

    private static Mesh Relaxed(string name, int detail, Func<Vector3, Vector3> surface) =>
        SurfaceRelaxation.Relax(CubeSphereBuilder.Build(name, detail, surface), p => p.LengthSquared() > 0f ? surface(Vector3.Normalize(p)) : p);

    // A triangular ear: wide at the head, narrowing upwards to a rounded point. Round across, not
    // flattened front to back: a flat ear's thin rims are tighter curves than the mesh can follow.
    private static float PointedEar(Vector3 p, float side)
    {
        var q = Sdf.TurnZ(p - new Vector3(side * 0.5f, 0.6f, 0f), side * 0.35f);
        return Sdf.RoundCone(q, 0.28f, 0.16f, 0.36f);
    }

    // More of the kitty's directions towards each ear, in caps wide enough to meet between them
    // and take in the fillets; the face, further down, keeps its grid.
    private static Vector3 KittyEars(Vector3 d)
    {
        const float CAP = 1.1f;
        const float SPACING = 0.4f;
        d = DirectionGathering.Towards(d, KITTY_LEFT_EAR, CAP, SPACING);
        return DirectionGathering.Towards(d, KITTY_RIGHT_EAR, CAP, SPACING);
    }

    /// <summary>
    /// A five-pointed star on a superellipse cross-section. The outline follows a raised cosine,
    /// which stays smooth at the points (straight sides would meet at corners), filleted in the
    /// valleys; a <paramref name="slimness"/> above 1 narrows the points.
    /// </summary>
    private static Mesh Star(string name, int detail, float outer, float inner, float thickness, float slimness) => Relaxed(name, detail, d =>
    {
        // Angle from the nearest point, folded into [0, π/5]: 0 at a tip, π/5 at a valley.
        var angle = MathF.Abs(MathF.Atan2(d.X, d.Y));
        var sector = MathF.PI / 5f;
        angle = MathF.Abs(angle - 2f * sector * MathF.Round(angle / (2f * sector)));
        var outline = inner + (outer - inner) * MathF.Pow(0.5f + 0.5f * MathF.Cos(5f * angle), slimness);
        // The cosine's valleys are tight inward curls; a fillet against a circle rounds them out.
        outline = Sdf.SmoothMax(outline, inner, 0.35f * (outer - inner));
        // A cross-section between an ellipse and a superellipse: a thick, soft rim out to the points.
        var planar = MathF.Sqrt(d.X * d.X + d.Y * d.Y) / outline;
        var depth = MathF.Abs(d.Z) / thickness;
        return d * MathF.Pow(MathF.Pow(planar, 3f) + MathF.Pow(depth, 3f), -1f / 3f);
    });

    /// <summary>A rounded heart, flattened front to back by <paramref name="flatness"/>, leaning by <paramref name="lean"/> radians.</summary>
    private static Mesh Heart(string name, int detail, float flatness, float lean) => Relaxed(name, detail, ImplicitSurface.Outermost(p =>
    {
        p = Sdf.TurnZ(p, lean);
        // A classic heart surface with z up and y as depth; here y is up and z is depth.
        var x = p.X * 1.1f;
        var depth = p.Z * flatness;
        var up = p.Y * 1.1f + 0.1f;
        var a = x * x + 2.25f * depth * depth + up * up - 1f;
        return a * a * a - x * x * up * up * up - 0.1125f * depth * depth * up * up * up <= 0f;
    }, 1.6f));
}
