/*
 * Checks the geometry of radial fills: the polygon that covers the filled part of a rectangle, and
 * the start and sweep angles of the same fill. A polygon is a fan that begins with the centre and
 * the start point on the edge, then takes in the corners passed on the way to the end point.
 * Angles run counter-clockwise from +x with y upwards, so a clockwise fill has a negative sweep.
 */
using System.Numerics;
using Squishbox.Engine.Screen;
using Squishbox.Engine.UI.Controls;

namespace Squishbox.Engine.Tests.UI;

public class RadialFillTests
{
    private static readonly ScreenRect SQUARE = new(0, 0, 100, 100);

    /// <summary>
    /// A quarter from the top passes one corner and a half passes two. A full fill has seven
    /// points, because it ends on its start point to close the shape, while an empty one has none,
    /// not even the centre.
    /// </summary>
    public static TheoryData<float, bool, float[]> Fans => new()
    {
        // amount, clockwise, the fan's points as x, y pairs (centre first) on a 100 × 100 square from the top
        { 0f, true, [] },
        { 0f, false, [] },
        { 0.25f, true, [50, 50, 50, 100, 100, 100, 100, 50] },
        { 0.25f, false, [50, 50, 50, 100, 0, 100, 0, 50] },
        { 0.5f, true, [50, 50, 50, 100, 100, 100, 100, 0, 50, 0] },
        { 0.5f, false, [50, 50, 50, 100, 0, 100, 0, 0, 50, 0] },
        { 1f, true, [50, 50, 50, 100, 100, 100, 100, 0, 0, 0, 0, 100, 50, 100] },
        { 1f, false, [50, 50, 50, 100, 0, 100, 0, 0, 100, 0, 100, 100, 50, 100] },
    };

    [Theory]
    [MemberData(nameof(Fans))]
    public void The_filled_polygon_follows_amount_and_direction(float amount, bool clockwise, float[] expected)
    {
        Span<Vector2> points = stackalloc Vector2[RadialFill.MAX_POINTS];
        var count = RadialFill.GetPolygon(SQUARE, RadialOrigin.Top, amount, clockwise, points);

        Assert.Equal(expected.Length / 2, count);
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(expected[2 * i], points[i].X, 3);
            Assert.Equal(expected[2 * i + 1], points[i].Y, 3);
        }
    }

    /// <summary>
    /// The sweep is 360 times the amount, negative when clockwise. An amount of 2 is limited to one
    /// full turn, hence -360 and not -720.
    /// </summary>
    public static TheoryData<RadialOrigin, float, bool, float, float> Angles => new()
    {
        // origin, amount, clockwise, start degrees (counter-clockwise from +x), sweep degrees
        { RadialOrigin.Top, 0f, true, 90, 0 },
        { RadialOrigin.Top, 0.25f, true, 90, -90 },
        { RadialOrigin.Top, 0.25f, false, 90, 90 },
        { RadialOrigin.Bottom, 0.5f, true, 270, -180 },
        { RadialOrigin.Right, 1f, false, 0, 360 },
        { RadialOrigin.Left, 2f, true, 180, -360 },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Angles_start_at_the_origin_edge_and_sweep_by_the_amount(RadialOrigin origin, float amount, bool clockwise, float start, float sweep)
    {
        var (startDegrees, sweepDegrees) = RadialFill.GetAngles(origin, amount, clockwise);

        Assert.Equal(start, startDegrees);
        Assert.Equal(sweep, sweepDegrees);
    }

    [Fact]
    public void Angles_are_measured_on_the_normalised_square_so_an_eighth_reaches_a_corner_of_any_rectangle()
    {
        Span<Vector2> points = stackalloc Vector2[RadialFill.MAX_POINTS];
        // The rectangle spans 10..210 by 20..70 with its centre at 110, 45. An eighth clockwise
        // from the left ends exactly on the top-left corner 10, 70; a true 45° line would meet the
        // top edge at x = 85 instead. The corner is the end point and is not added twice, so three
        // points remain.
        var count = RadialFill.GetPolygon(new ScreenRect(10, 20, 200, 50), RadialOrigin.Left, 0.125f, clockwise: true, points);

        Assert.Equal(3, count);
        Assert.Equal(new Vector2(110, 45), points[0]);
        Assert.Equal(new Vector2(10, 45), points[1]);
        Assert.Equal(10, points[2].X, 3);
        Assert.Equal(70, points[2].Y, 3);
    }
}
