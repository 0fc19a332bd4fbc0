using System.Numerics;
using Squishbox.Engine.Rendering;

namespace Squishbox.Engine.Tests.Rendering;

public class CameraViewTests
{
    private static readonly CameraView CAMERA = new(new Vector3(0.5f, 1f, 5f), Vector3.Zero, Vector3.UnitY, 40f);

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.8f, -0.4f, 0.3f)]
    [InlineData(-1.2f, 1.5f, -0.7f)]
    public void A_screen_ray_passes_through_the_world_point_drawn_there(float x, float y, float z)
    {
        var world = new Vector3(x, y, z);
        var screen = CAMERA.WorldToScreenPoint(world, 540, 960);

        var (origin, direction) = CAMERA.ScreenPointToRay(new Vector2(screen.X, screen.Y), 540, 960);

        var toPoint = world - origin;
        var closest = origin + direction * Vector3.Dot(toPoint, direction);
        Assert.True(Vector3.Distance(closest, world) < 1e-3f, $"ray misses by {Vector3.Distance(closest, world)}");
    }

    [Fact]
    public void Up_on_the_screen_is_up_in_the_world()
    {
        var camera = new CameraView(new Vector3(0, 0, 5), Vector3.Zero, Vector3.UnitY, 45f);
        var above = camera.WorldToScreenPoint(new Vector3(0, 1, 0), 540, 960);
        var center = camera.WorldToScreenPoint(Vector3.Zero, 540, 960);

        Assert.Equal(new Vector2(270, 480), new Vector2(center.X, center.Y));
        Assert.True(above.Y > center.Y);
    }

    [Theory]
    [InlineData(0f, 0f, -5f, 1f, 0f, 0f)]   // looking along +z: +x is on the right
    [InlineData(0f, 0f, 5f, -1f, 0f, 0f)]   // looking along −z: −x is on the right
    [InlineData(-5f, 0f, 0f, 0f, 0f, -1f)]  // looking along +x: −z is on the right
    public void The_world_is_left_handed_on_screen(float cx, float cy, float cz, float rx, float ry, float rz)
    {
        var camera = new CameraView(new Vector3(cx, cy, cz), Vector3.Zero, Vector3.UnitY, 45f);
        var center = camera.WorldToScreenPoint(Vector3.Zero, 540, 960);
        var right = camera.WorldToScreenPoint(new Vector3(rx, ry, rz), 540, 960);

        Assert.True(right.X > center.X + 10f, $"{right.X} is not right of {center.X}");
        Assert.Equal(center.Y, right.Y, 3);
        var (_, direction) = camera.ScreenPointToRay(new Vector2(540, 480), 540, 960);
        Assert.True(Vector3.Dot(direction, new Vector3(rx, ry, rz)) > 0.1f, $"the ray through the right edge goes {direction}");
    }

    [Fact]
    public void Depth_runs_from_minus_one_at_the_near_plane_to_one_at_the_far_plane()
    {
        var camera = new CameraView(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f);
        var projection = camera.View * camera.Projection(0.5625f);
        float Depth(float z)
        {
            var clip = Vector4.Transform(new Vector4(0f, 0f, z, 1f), projection);
            return clip.Z / clip.W;
        }

        Assert.Equal(-1f, Depth(CameraView.NEAR_PLANE), 3);
        Assert.Equal(1f, Depth(CameraView.FAR_PLANE), 3);
        Assert.True(Depth(1f) < Depth(2f));
    }
}
