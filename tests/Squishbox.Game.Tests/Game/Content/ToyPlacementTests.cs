using System.Numerics;
using Game.Content;
using Game.Core.Shapes;
using Game.Level;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Physics;

namespace Squishbox.Game.Tests.Game.Content;

public sealed class ToyPlacementTests
{
    private const int WIDTH = 540;
    private const int HEIGHT = 960;
    private static readonly ToyTemplates TEMPLATES = new(detail: 12);

    public static TheoryData<string> Toys => new(ToyLibrary.AllToys.Select(t => t.Alias));

    // A finger on the toy's face meets the surface close to the drag plane z = 2, so the pinned
    // group starts where the finger is rather than jumping out to the plane.
    [Theory]
    [MemberData(nameof(Toys))]
    public void A_touch_near_the_front_of_a_placed_toy_lands_near_the_drag_plane(string alias)
    {
        var toy = ToyLibrary.Find(alias)!.Value.Toy;
        var shape = toy.Shape;
        var root = TEMPLATES.Create(toy).Create();
        var mesh = root.GetComponent<MeshFilter>()!.SharedMesh!;
        var collider = new MeshCollider { Mesh = mesh, LocalToWorld = root.Transform.LocalToWorldMatrix };
        var front = Frontmost(mesh);
        var halfWidth = HalfWidth(mesh);

        var gaps = new List<float>();
        // Within a ring's tube on either side of the front.
        foreach (var across in (float[])[-0.15f, 0f, 0.15f])
        {
            var world = Vector3.Transform(front + new Vector3(across * halfWidth, 0f, 0f), root.Transform.LocalToWorldMatrix);
            var pixel = LevelScene.Camera.WorldToScreenPoint(world, WIDTH, HEIGHT);
            var (origin, direction) = LevelScene.Camera.ScreenPointToRay(new Vector2(pixel.X, pixel.Y), WIDTH, HEIGHT);
            Assert.True(collider.Raycast(new Ray(origin, direction), float.PositiveInfinity, out var hit), $"{shape}: missed at {across}");
            gaps.Add(MathF.Abs(hit.Point.Z - ToyPlacement.DRAG_PLANE_Z));
        }

        // At the origin, as toys used to stand, the gap was a third to a whole unit; now only a
        // snout stands a little proud of the plane.
        Assert.All(gaps, gap => Assert.True(gap < 0.2f, $"{shape}: {string.Join(", ", gaps)}"));
    }

    // A portrait phone is the narrowest screen the game runs on; the smallest window has the same shape.
    [Theory]
    [MemberData(nameof(Toys))]
    public void Every_vertex_of_a_placed_toy_at_rest_projects_inside_a_portrait_view_with_a_margin(string alias)
    {
        var toy = ToyLibrary.Find(alias)!.Value.Toy;
        var root = TEMPLATES.Create(toy).Create();
        var mesh = root.GetComponent<MeshFilter>()!.SharedMesh!;
        foreach (var (width, height) in ((int, int)[])[(540, 960), (270, 480)])
        {
            var marginX = 0.05f * width;
            var marginY = 0.05f * height;
            var left = float.MaxValue;
            var right = float.MinValue;
            foreach (var p in mesh.Positions)
            {
                var pixel = LevelScene.Camera.WorldToScreenPoint(Vector3.Transform(p, root.Transform.LocalToWorldMatrix), width, height);
                Assert.InRange(pixel.X, marginX, width - marginX);
                Assert.InRange(pixel.Y, marginY, height - marginY);
                left = MathF.Min(left, pixel.X);
                right = MathF.Max(right, pixel.X);
            }

            // Centred across the view, not pushed to one side by a tail or a head.
            Assert.True(MathF.Abs(left + right - width) < 0.04f * width, $"{toy.Shape} at {width}x{height}: {left}..{right}");
        }
    }

    [Fact]
    public void The_touched_depth_is_the_mean_of_the_front_around_the_frontmost_point()
    {
        // A flat front at z = 1 with one vertex out at 1.3, a back at −1, and side points out of reach.
        Vector3[] positions = [new(0f, 0f, 1.3f), new(0.1f, 0f, 1f), new(-0.1f, 0f, 1f), new(0f, 0f, -1f), new(2f, 0f, 1f), new(-0.5f, 0f, 0.5f)];

        // The three near front points count; the back and the sides, further than a fingertip away, do not.
        Assert.Equal((1.3f + 1f + 1f) / 3f, ToyPlacement.TouchedDepth(positions), 1e-5f);
    }

    private static Vector3 Frontmost(Mesh mesh)
    {
        var front = mesh.Positions[0];
        foreach (var p in mesh.Positions)
        {
            if (p.Z > front.Z)
                front = p;
        }

        return front;
    }

    private static float HalfWidth(Mesh mesh)
    {
        var min = float.MaxValue;
        var max = float.MinValue;
        foreach (var p in mesh.Positions)
        {
            min = MathF.Min(min, p.X);
            max = MathF.Max(max, p.X);
        }

        return 0.5f * (max - min);
    }
}
