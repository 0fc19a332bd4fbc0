using System.Numerics;
using Game.Level.Signals;
using Services.Input.Data;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Physics;

namespace Squishbox.Game.Tests.Game.Level;

public class LevelInputTests
{
    private static readonly Vector3 FRONT = new(0f, 0f, 1f);

    // The face centre of the ball is a vertex, so a ray through its pixel hits the surface exactly there.
    public static TheoryData<string, Vector3, Vector3, Vector3> Placements => new()
    {
        // Hit (0, 0, 1); the drag plane z = 2 is met at (0, 0, 2).
        { "at the origin", Vector3.Zero, Vector3.One, new Vector3(0f, 0f, 1f) },
        // The plane is measured from the world origin, not from the body: z = 2 is 3 world units
        // in front of the body's centre, 1.5 of its local units; the hit is 1 local unit out.
        { "moved back and doubled", new Vector3(0f, 0f, -1f), new Vector3(2f), new Vector3(0f, 0f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Right_at_the_down_the_group_sits_where_the_ray_meets_the_drag_plane(string placement, Vector3 position, Vector3 scale, Vector3 offset)
    {
        using var level = new LevelFixture(toy =>
        {
            toy.LocalPosition = position;
            toy.LocalScale = scale;
        });
        var pixel = level.PixelOf(FRONT);

        level.Frame((0, pixel));
        level.Frame((0, pixel));
        level.Frame((0, pixel));

        Assert.True(level.VerticesAt(offset).Count > 1, $"{placement}: no group at rest + {offset}");
    }

    [Fact]
    public void A_ray_parallel_to_the_drag_plane_measures_from_the_ray_origin()
    {
        // Turned a quarter about y, the body faces +x: the plane x = 2 runs along the camera's view.
        using var level = new LevelFixture(toy => toy.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        var pixel = new Vector2(LevelFixture.WIDTH / 2f, LevelFixture.HEIGHT / 2f);

        level.Frame((0, pixel));
        level.Frame((0, pixel));
        level.Frame((0, pixel));

        // Camera (0, 0, 6) is (−6, 0, 0) in the body's space, the hit (0, 0, 1) is (−1, 0, 0).
        Assert.NotEmpty(level.VerticesAt(new Vector3(-5f, 0f, 0f)));
    }

    [Fact]
    public void The_pinned_group_is_the_hit_triangles_first_vertex_and_its_baked_neighbours()
    {
        using var level = new LevelFixture();
        var pixel = level.PixelOf(Vector3.Normalize(new Vector3(0.3f, 0.2f, 1f)));
        var ray = level.Camera.ScreenPointToRay(pixel);
        Assert.True(level.App.Resolve<PhysicsWorld>().Raycast(ray, out var hit));
        var first = level.Body.Mesh.Triangles[hit.TriangleIndex * 3];
        var expected = new HashSet<int> { first };
        foreach (var slot in level.Body.bakedConnections!.SlotsOf(first))
        {
            if (slot.isSetted == 1)
                expected.Add(slot.index);
        }

        level.Frame((0, pixel));
        level.Frame((0, pixel));
        level.Frame((0, pixel));

        var moved = level.Body.Mesh.Positions[first] - level.Rest[first];
        Assert.True(moved.Length() > 0.1f);
        Assert.Equal(expected.Order(), level.VerticesAt(moved).Order());
    }

    [Fact]
    public void A_down_beside_the_toy_pins_nothing_and_the_pointer_stays_untracked_when_it_slides_onto_it()
    {
        using var level = new LevelFixture();
        var beside = new Vector2(20f, 20f);
        var onToy = level.PixelOf(FRONT);

        level.Frame((0, beside));
        for (var i = 1; i <= 5; i++)
            level.Frame((0, Vector2.Lerp(beside, onToy, i / 5f)));
        level.Frame();
        level.Frame();

        Assert.Empty(level.Events);
        Assert.Equal(0f, level.MaxDeviationFromRest());
    }

    [Fact]
    public void A_down_that_hits_another_object_first_pins_nothing()
    {
        using var level = new LevelFixture(addObjects: builder =>
        {
            var screen = builder.CreateObject("Glass");
            screen.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
            screen.AddComponent<MeshFilter>().SharedMesh = new Mesh(
                [new(-1f, -1f, 0f), new(1f, -1f, 0f), new(1f, 1f, 0f), new(-1f, 1f, 0f)], [0, 1, 2, 0, 2, 3]);
            screen.AddComponent<MeshColliderComponent>();
        });
        var pixel = level.PixelOf(FRONT);

        level.Frame((0, pixel));
        level.Frame((0, pixel + new Vector2(5f, 0f)));
        level.Frame();
        level.Frame();

        Assert.Empty(level.Events);
        Assert.Equal(0f, level.MaxDeviationFromRest());
    }

    [Fact]
    public void Two_fingers_on_shared_vertices_the_last_move_before_a_step_wins_and_a_lift_frees_them_until_the_other_moves()
    {
        using var level = new LevelFixture();
        var pixel = level.PixelOf(FRONT);
        level.Frame((0, pixel), (1, pixel));
        Assert.Equal(["start", "start"], level.Events.Select(e => e.Kind));

        // Finger 1 is reported after finger 0, so its offset is the one the step applies.
        var left = pixel - new Vector2(40f, 0f);
        var right = pixel + new Vector2(40f, 0f);
        level.Frame((0, left), (1, right));
        level.Frame((0, left), (1, right));
        level.Frame((0, left), (1, right));
        var second = DragOffset(level, right);
        var group = level.VerticesAt(second);
        Assert.True(group.Count > 1);
        Assert.Empty(level.VerticesAt(DragOffset(level, left)));

        // Finger 0 lifts after finger 1's move in the same frame: the next step frees the shared
        // vertices, and finger 1's move in that frame pins them again for the step after.
        // The mesh shows each step's result one step later.
        level.Frame((1, right));
        level.Frame((1, right));
        level.Frame((1, right));
        Assert.DoesNotContain(group, level.VerticesAt(second).Contains);
        level.Frame((1, right));
        Assert.Equal(group.Order(), level.VerticesAt(second).Order());
    }

    [Fact]
    public void Every_move_of_a_tracked_pointer_raises_squishing_also_without_movement()
    {
        using var level = new LevelFixture();
        var pixel = level.PixelOf(FRONT);

        level.Frame((3, pixel));
        level.Frame((3, pixel));
        level.Frame((3, pixel));
        level.Frame((3, pixel + new Vector2(6f, -2f)));
        level.Frame();

        Assert.Equal(["start", "squishing", "squishing", "squishing", "end"], level.Events.Select(e => e.Kind));
        Assert.Equal(
            [Vector3.Zero, Vector3.Zero, Vector3.Zero, new Vector3(6f, -2f, 0f), Vector3.Zero],
            level.Events.Select(e => e.Pointer.Delta));
        Assert.All(level.Events, e => Assert.Equal(3, e.Pointer.Id));
    }

    [Fact]
    public void A_press_that_begins_on_a_button_over_the_toy_never_squeezes_it()
    {
        using var level = new LevelFixture();
        var onButton = level.PixelOf(FRONT);
        var offButton = level.PixelOf(Vector3.Normalize(new Vector3(0.3f, 0.2f, 1f)));
        level.ButtonOver(onButton);

        // Begun on the button, dragged off it across the toy, lifted there.
        level.Frame((0, onButton));
        level.Frame((0, offButton));
        level.Frame();
        Assert.Empty(level.Events);

        // Begun on the toy, a drag over the button still squeezes.
        level.Frame((1, offButton));
        level.Frame((1, onButton));
        level.Frame();
        Assert.Equal(["start", "squishing", "end"], level.Events.Select(e => e.Kind));
    }

    [Fact]
    public void Moves_and_ups_of_untracked_pointers_do_nothing_and_manual_pointers_play_like_real_ones()
    {
        using var level = new LevelFixture();
        var pixel = level.PixelOf(FRONT);
        var virtualFinger = new InputPointer(new Vector3(pixel, 0f), Vector3.Zero, int.MaxValue);

        level.LevelInput.HandlePointerMoveManually(virtualFinger);
        level.LevelInput.HandlePointerUpManually(virtualFinger);
        Assert.Empty(level.Events);

        level.LevelInput.HandlePointerDownManually(virtualFinger);
        level.LevelInput.HandlePointerMoveManually(virtualFinger);
        level.LevelInput.HandlePointerUpManually(virtualFinger);
        Assert.Equal(["start", "squishing", "end"], level.Events.Select(e => e.Kind));
    }

    [Fact]
    public void Before_the_level_is_ready_no_pointer_is_taken()
    {
        using var level = new LevelFixture(ready: false);
        var pixel = level.PixelOf(FRONT);
        Assert.Equal(0, level.Input.Listeners);

        level.Frame((0, pixel));
        level.LevelInput.HandlePointerDownManually(new InputPointer(new Vector3(pixel, 0f), Vector3.Zero, 5));
        level.Frame((0, pixel));
        level.Frame();
        Assert.Empty(level.Events);

        level.StepUntilReady();
        level.Frame((0, pixel));
        Assert.Equal(["start"], level.Events.Select(e => e.Kind));
    }

    [Fact]
    public void Unloading_the_level_detaches_level_input_from_the_input_service_and_the_signal()
    {
        using var level = new LevelFixture();
        Assert.Equal(3, level.Input.Listeners);
        var levelInput = level.LevelInput;
        var signals = level.Scene.Container.SignalBus;

        levelInput.LateDispose();
        Assert.Equal(0, level.Input.Listeners);
        signals.Fire(new LevelReadySignal());
        Assert.Equal(0, level.Input.Listeners);
    }

    // Hand computation for the fixture's camera and a body at rest at the origin: the point
    // where the ray meets z = 2, less the first hit (0, 0, 1).
    private static Vector3 DragOffset(LevelFixture level, Vector2 pixel)
    {
        var ray = level.Camera.ScreenPointToRay(pixel);
        var t = (2f - ray.Origin.Z) / ray.Direction.Z;
        return ray.GetPoint(t) - FRONT;
    }
}
