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
}
