using System.Numerics;
using Squishbox.Engine.Screen;

namespace Squishbox.Engine.UI.Controls;

/// <summary>
/// The geometry of a radial fill. The sector is measured in the rectangle's normalised square
/// (−1..1 on both axes) and then stretched to the rectangle, so an amount of 0.125 from the top
/// reaches a corner whatever the aspect, and a quarter always ends in the middle of an edge.
/// Angles are degrees counter-clockwise from +x, as the backend's sector drawing takes them.
/// </summary>
public static class RadialFill
{
    /// <summary>Most points <see cref="GetPolygon"/> writes: the centre, the start, four corners and the end.</summary>
    public const int MAX_POINTS = 7;

    /// <summary>Where the fill starts and how far it sweeps (negative clockwise), in degrees.</summary>
    public static (float StartDegrees, float SweepDegrees) GetAngles(RadialOrigin origin, float amount, bool clockwise)
    {
        var start = origin switch
        {
            RadialOrigin.Right => 0f,
            RadialOrigin.Top => 90f,
            RadialOrigin.Left => 180f,
            _ => 270f,
        };
        var sweep = 360f * Math.Clamp(amount, 0f, 1f);
        return (start, clockwise ? -sweep : sweep);
    }

    /// <summary>
    /// Writes the filled region of <paramref name="rect"/> as a triangle fan into
    /// <paramref name="points"/> (at least <see cref="MAX_POINTS"/> long): the centre, then the
    /// boundary points in the sweep's direction. Returns how many were written: 0 for an empty
    /// fill; for a full one the fan closes on its start point.
    /// </summary>
    public static int GetPolygon(ScreenRect rect, RadialOrigin origin, float amount, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < MAX_POINTS)
            throw new ArgumentException($"Needs room for {MAX_POINTS} points", nameof(points));
        var (startDegrees, sweepDegrees) = GetAngles(origin, amount, clockwise);
        if (sweepDegrees == 0f)
            return 0;

        var center = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        var half = new Vector2(rect.Width * 0.5f, rect.Height * 0.5f);
        var count = 0;
        points[count++] = center;
        points[count++] = center + half * OnSquare(startDegrees);

        // Corners of the square sit at 45° + k × 90°; add those the sweep passes strictly.
        var direction = MathF.Sign(sweepDegrees);
        var end = startDegrees + sweepDegrees;
        var corner = direction > 0
            ? 45f + 90f * MathF.Floor((startDegrees - 45f) / 90f + 1f)
            : 45f + 90f * MathF.Ceiling((startDegrees - 45f) / 90f - 1f);
        while (direction > 0 ? corner < end : corner > end)
        {
            points[count++] = center + half * OnSquare(corner);
            corner += 90f * direction;
        }

        points[count++] = center + half * OnSquare(end);
        return count;
    }

    // The point where a ray from the centre at this angle leaves the square −1..1.
    private static Vector2 OnSquare(float degrees)
    {
        var radians = degrees * (MathF.PI / 180f);
        var direction = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var reach = MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
        var point = direction / reach;
        // Snap values a float step away from the edges and the axes.
        return new Vector2(Snap(point.X), Snap(point.Y));
    }

    private static float Snap(float value)
    {
        var rounded = MathF.Round(value);
        return MathF.Abs(value - rounded) < 1e-5f ? rounded : value;
    }
}
