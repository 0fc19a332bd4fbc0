using System.Numerics;

namespace Game.Core.Shapes;

/// <summary>
/// Signed distances (negative inside) of the simple solids the toys are blended from. The
/// ellipsoid's is an estimate that is exact on its surface, which is all a blend needs.
/// </summary>
internal static class Sdf
{
    public static float Sphere(Vector3 p, Vector3 centre, float radius) => Vector3.Distance(p, centre) - radius;

    public static float Ellipsoid(Vector3 p, Vector3 centre, Vector3 radii)
    {
        var q = (p - centre) / radii;
        return (q.Length() - 1f) * MathF.Min(radii.X, MathF.Min(radii.Y, radii.Z));
    }

    /// <summary>A cone standing on y from a ball of <paramref name="baseRadius"/> at the origin to one of <paramref name="tipRadius"/> at <paramref name="height"/>.</summary>
    public static float RoundCone(Vector3 p, float baseRadius, float tipRadius, float height)
    {
        var q = new Vector2(new Vector2(p.X, p.Z).Length(), p.Y);
        var b = (baseRadius - tipRadius) / height;
        var a = MathF.Sqrt(1f - b * b);
        var k = Vector2.Dot(q, new Vector2(-b, a));
        if (k < 0f)
            return q.Length() - baseRadius;
        if (k > a * height)
            return Vector2.Distance(q, new Vector2(0f, height)) - tipRadius;
        return Vector2.Dot(q, new Vector2(a, b)) - baseRadius;
    }

    /// <summary>A cylinder standing on y with its rims rounded by <paramref name="rounding"/>.</summary>
    public static float RoundedCylinder(Vector3 p, float radius, float halfHeight, float rounding)
    {
        var d = new Vector2(new Vector2(p.X, p.Z).Length() - radius + rounding, MathF.Abs(p.Y) - halfHeight + rounding);
        return MathF.Min(MathF.Max(d.X, d.Y), 0f) + Vector2.Max(d, Vector2.Zero).Length() - rounding;
    }

    /// <summary>The union of two solids with a fillet of about <paramref name="k"/> where they meet.</summary>
    public static float SmoothMin(float a, float b, float k)
    {
        var h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }

    /// <summary>The intersection of two solids, with a fillet.</summary>
    public static float SmoothMax(float a, float b, float k) => -SmoothMin(-a, -b, k);

    /// <summary>
    /// The point of the surface <paramref name="distance"/> = 0 next to <paramref name="p"/>, by
    /// Newton steps along the gradient: for a point already close to it, as relaxing moves them.
    /// </summary>
    public static Vector3 Project(Vector3 p, Func<Vector3, float> distance)
    {
        const float H = 1e-3f;
        for (var i = 0; i < 2; i++)
        {
            var d = distance(p);
            var gradient = new Vector3(
                distance(p + new Vector3(H, 0f, 0f)) - d,
                distance(p + new Vector3(0f, H, 0f)) - d,
                distance(p + new Vector3(0f, 0f, H)) - d) / H;
            var length = gradient.LengthSquared();
            if (length < 1e-12f)
                break;
            p -= d * gradient / length;
        }

        return p;
    }

    /// <summary><paramref name="p"/> turned by <paramref name="radians"/> about z, the toy's facing axis.</summary>
    public static Vector3 TurnZ(Vector3 p, float radians)
    {
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector3(cos * p.X - sin * p.Y, sin * p.X + cos * p.Y, p.Z);
    }
}
