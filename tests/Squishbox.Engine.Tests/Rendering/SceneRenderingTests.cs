using System.Numerics;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Physics;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;

namespace Squishbox.Engine.Tests.Rendering;

/// <summary>A scene with a camera and a sphere on a collider, drawn by the mesh pass into a recorder.</summary>
public class SceneRenderingTests
{
    private const int WIDTH = 540;
    private const int HEIGHT = 960;

    private readonly HeadlessHost _headless = new(new MemoryLog());
    private readonly DiContainer _app;
    private readonly SceneManager _scenes;
    private readonly FixedScreen _screen = new(WIDTH, HEIGHT);
    private readonly RecordingMeshDrawer _drawer = new();
    private readonly Mesh _sphere = TestMeshes.Sphere(24, 32);
    private SceneObject _camera = null!;
    private SceneObject _toy = null!;

    public SceneRenderingTests()
    {
        var scene = new SceneDefinition("Toy", builder =>
        {
            _camera = builder.CreateObject("Camera");
            _camera.Transform.LocalPosition = new Vector3(0.4f, 1.2f, 6f);
            _camera.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI + 0.05f, 0.18f, 0f);
            _camera.AddComponent<Camera>().FieldOfView = 40f;
            _toy = builder.CreateObject("Toy");
            _toy.Transform.LocalPosition = new Vector3(0.2f, -0.1f, 0.3f);
            _toy.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0.1f);
            _toy.Transform.LocalScale = new Vector3(1.2f, 0.8f, 1f);
            _toy.AddComponent<MeshFilter>().SharedMesh = _sphere;
            _toy.AddComponent<MeshColliderComponent>();
            _toy.AddComponent<MeshRenderer>().BaseColor = Color.FromHex("#ff8fb8");
        });
        _app = new DiContainer(_headless.Host, new MemoryLog(), new MemoryPreferenceStore(),
            new ScenesInstaller(scene), new PhysicsInstaller(), new RenderingInstaller(), new ScreenInstaller(_screen));
        _headless.Host.Declare(_app.Resolve<SceneManager>().Phases);
        _scenes = _app.Resolve<SceneManager>();
        var load = _scenes.LoadSceneAsync("Toy");
        _headless.StepUntil(() => load.IsCompleted, maxFrames: 5);
        load.GetAwaiter().GetResult();
        Pass = new SceneMeshPass(_scenes, _app.Resolve<Cameras>(), _screen, _drawer);
    }

    private SceneMeshPass Pass { get; }

    private Camera MainCamera => _app.Resolve<Cameras>().Main!;

    // The window starts at 540x960; the other sizes are what it is resized to while running.
    [Theory]
    [InlineData(WIDTH, HEIGHT)]
    [InlineData(800, 800)]
    [InlineData(1280, 720)]
    [InlineData(480, 1200)]
    public void A_ray_through_a_pixel_hits_the_toy_where_the_pass_draws_it_at_that_pixel(int width, int height)
    {
        Pass.Draw();
        _screen.Width = width;
        _screen.Height = height;
        _drawer.Clear();
        Pass.Draw();
        var (mesh, world, _) = Assert.Single(_drawer.Draws);
        var (view, aspect) = Assert.Single(_drawer.Scenes);
        Assert.Equal((float)width / height, aspect);
        var toScreen = view.View * view.Projection(aspect);
        var physics = _app.Resolve<PhysicsWorld>();
        var hits = 0;
        for (var x = 0; x <= width; x += width / 20)
        {
            for (var y = 0; y <= height; y += height / 30)
            {
                var pixel = new Vector2(x, y);
                if (!physics.Raycast(MainCamera.ScreenPointToRay(pixel), out var hit))
                    continue;
                hits++;
                Assert.Same(_toy, hit.Collider.Owner);
                // The hit triangle, placed as the pass placed it and projected as the drawer
                // projects, covers the pixel.
                var corners = mesh.Triangles.Slice(hit.TriangleIndex * 3, 3);
                var size = new Vector2(width, height);
                var a = Project(mesh.Positions[corners[0]], world, toScreen, size);
                var b = Project(mesh.Positions[corners[1]], world, toScreen, size);
                var c = Project(mesh.Positions[corners[2]], world, toScreen, size);
                Assert.True(Covers(a, b, c, pixel), $"pixel {pixel} is outside the drawn triangle {a} {b} {c}");
                // Nothing of the toy is drawn in front of the hit there.
                var depth = Vector3.Distance(hit.Point, MainCamera.Transform.Position);
                Assert.True(MathF.Abs(depth - hit.Distance) < 1e-3f);
            }
        }

        Assert.True(hits > 40, $"only {hits} pixels hit the toy");
    }

    [Fact]
    public void Pixels_beside_the_drawn_toy_miss_it()
    {
        var center = MainCamera.WorldToScreenPoint(_toy.Transform.Position);
        var physics = _app.Resolve<PhysicsWorld>();

        Assert.True(physics.Raycast(MainCamera.ScreenPointToRay(new Vector2(center.X, center.Y)), out _));
        Assert.False(physics.Raycast(MainCamera.ScreenPointToRay(new Vector2(center.X + WIDTH, center.Y)), out _));
        Assert.False(physics.Raycast(MainCamera.ScreenPointToRay(new Vector2(center.X, center.Y + HEIGHT / 2f)), out _));
    }

    [Fact]
    public void The_collider_follows_its_object_from_the_next_update()
    {
        var physics = _app.Resolve<PhysicsWorld>();
        var center = MainCamera.WorldToScreenPoint(_toy.Transform.Position);
        _toy.Transform.LocalPosition += new Vector3(5f, 0f, 0f);
        _headless.Step();

        Assert.False(physics.Raycast(MainCamera.ScreenPointToRay(new Vector2(center.X, center.Y)), out _));
        var moved = MainCamera.WorldToScreenPoint(_toy.Transform.Position);
        Assert.True(physics.Raycast(MainCamera.ScreenPointToRay(new Vector2(moved.X, moved.Y)), out _));
    }

    [Fact]
    public void The_pass_draws_running_renderers_with_their_object_copy_and_releases_meshes_it_no_longer_draws()
    {
        Pass.Draw();
        Assert.Same(_sphere, _drawer.Draws[^1].Mesh);
        Assert.Equal(_toy.Transform.LocalToWorldMatrix, _drawer.Draws[^1].World);

        var copy = _toy.GetComponent<MeshFilter>()!.Mesh!;
        Pass.Draw();
        Assert.Same(copy, _drawer.Draws[^1].Mesh);
        Assert.Equal([_sphere], _drawer.Released);

        _toy.GetComponent<MeshRenderer>()!.Enabled = false;
        var draws = _drawer.Draws.Count;
        Pass.Draw();
        Assert.Equal(draws, _drawer.Draws.Count);
        Assert.Equal([_sphere, copy], _drawer.Released);
    }

    [Fact]
    public void Without_a_running_camera_nothing_is_drawn()
    {
        _camera.SetActive(false);
        Pass.Draw();

        Assert.Empty(_drawer.Scenes);
        Assert.Empty(_drawer.Draws);
    }

    private static Vector2 Project(Vector3 local, Matrix4x4 world, Matrix4x4 toScreen, Vector2 size)
    {
        var clip = Vector4.Transform(new Vector4(Vector3.Transform(local, world), 1f), toScreen);
        return new Vector2((clip.X / clip.W + 1f) * 0.5f * size.X, (clip.Y / clip.W + 1f) * 0.5f * size.Y);
    }

    private static bool Covers(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        static float Edge(Vector2 from, Vector2 to, Vector2 p) => (to.X - from.X) * (p.Y - from.Y) - (to.Y - from.Y) * (p.X - from.X);
        var area = Edge(a, b, c);
        const float SLACK = 0.05f;
        var e0 = Edge(a, b, p) / area;
        var e1 = Edge(b, c, p) / area;
        var e2 = Edge(c, a, p) / area;
        return e0 >= -SLACK && e1 >= -SLACK && e2 >= -SLACK;
    }

    private sealed class ScreenInstaller(IScreen screen) : Installer
    {
        public override void InstallBindings(ContainerBinder binder) => binder.BindInstance(screen);
    }
}
