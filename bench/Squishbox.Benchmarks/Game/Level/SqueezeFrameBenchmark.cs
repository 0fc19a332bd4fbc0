/*
 * Times one frame of a small hand-built level by stepping a headless host, with simulated fingers
 * either absent or dragging. Setup bakes the ball, builds a scene of camera and toy, loads it by
 * stepping the host, hands the toy's body to the level and runs 20 frames. Each Frame fills the
 * touch tracker before it steps the host, which gets that same tracker through PlatformInstaller's
 * binding.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.Core;
using Game.Core.Baking;
using Game.Core.Shapes;
using Game.Level;
using Game.Level.Signals;
using Services.Input;
using Squishbox.Engine.DI;
using Squishbox.Engine.Input;
using Squishbox.Engine.Jobs;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Physics;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;
using ToyLevel = Game.Level.Level;

namespace Squishbox.Benchmarks.Game.Level;

/// <summary>
/// One headless frame of a level with a default-detail ball: one fixed step of the body, the
/// collider following its object, and the touch path (provider, input service, level input).
/// Idle has no finger down; Squeezing has two fingers dragging on the toy, so every frame
/// re-pins two groups through a screen ray and the drag plane. Both must allocate nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SqueezeFrameBenchmark
{
    private readonly TouchPointTracker _touches = new();
    private HeadlessHost _headless = null!;
    private DiContainer _app = null!;
    /// <summary>
    /// Screen positions of the two fingers, worked out once in Setup; Frame offsets from them, so
    /// the drag cannot drift.
    /// </summary>
    private Vector2 _first;
    private Vector2 _second;
    private int _frame;

    [Params(false, true)]
    public bool Squeezing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var log = new MemoryLog();
        var mesh = ToyShapes.Ball();
        var springs = SpringBaker.Bake(mesh);
        var scene = new SceneDefinition("Level", builder =>
        {
            var camera = builder.CreateObject("Camera");
            camera.Transform.LocalPosition = new Vector3(0f, 0f, 6f);
            // A half turn about Y, so that the camera at z = 6 faces back towards the toy at the
            // origin.
            camera.Transform.LocalRotation = new Quaternion(0f, 1f, 0f, 0f);
            camera.AddComponent<Camera>().FieldOfView = 40f;
            var toy = builder.CreateObject("Toy");
            toy.AddComponent<MeshFilter>().SharedMesh = mesh;
            toy.AddComponent<MeshColliderComponent>();
            toy.AddComponent<ElasticBody>().bakedConnections = springs;
            builder.AddBindings(binder =>
            {
                binder.DeclareSignal<LevelReadySignal>();
                binder.BindInterfacesAndSelfTo<LevelInput>().Eager();
                binder.Bind<ToyLevel>();
            });
        });
        _headless = new HeadlessHost(log);
        _app = new DiContainer(_headless.Host, log, new MemoryPreferenceStore(),
            new ScenesInstaller(scene), new JobsInstaller(), new PhysicsInstaller(), new RenderingInstaller(),
            new InputServiceInstaller(), new PlatformInstaller(_touches, new FixedScreen(540, 960)));
        var load = _app.Resolve<SceneManager>().LoadSceneAsync("Level");
        _headless.StepUntil(() => load.IsCompleted, maxFrames: 5);
        var level = load.Result;
        // Index 1 is the toy because the scene creates the camera first; another object created
        // ahead of the toy would shift it.
        var body = level.RootObjects[1].GetComponent<ElasticBody>()!;
        level.Container.Resolve<ToyLevel>().SetSquish(body);
        var main = _app.Resolve<Cameras>().Main!;
        // Both points are on the camera's side of the ball, about 0.997 from its centre.
        var first = main.WorldToScreenPoint(new Vector3(0.3f, 0.2f, 0.93f));
        var second = main.WorldToScreenPoint(new Vector3(-0.3f, -0.2f, 0.93f));
        _first = new Vector2(first.X, first.Y);
        _second = new Vector2(second.X, second.Y);
        // Goes through Frame itself, so _frame is already 20 and any fingers are already down when
        // measuring starts.
        for (var i = 0; i < 20; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _app.Dispose();

    [Benchmark]
    public void Frame()
    {
        _frame++;
        _touches.BeginFrame();
        if (Squeezing)
        {
            // Sways the fingers up to 20 pixels in opposite directions, one cycle in about 63
            // frames (2π / 0.1). At _frame 16, sin(1.6) is nearly 1, so the offsets are about +20
            // and -20.
            var drag = new Vector2(20f * MathF.Sin(_frame * 0.1f), 0f);
            _touches.AddPoint(0, _first + drag);
            _touches.AddPoint(1, _second - drag);
        }

        _touches.EndFrame();
        _headless.Step(0.02);
    }

    private sealed class PlatformInstaller(ITouchSource touches, IScreen screen) : Installer
    {
        public override void InstallBindings(ContainerBinder binder)
        {
            binder.BindInstance(touches);
            binder.BindInstance(screen);
        }
    }
}
