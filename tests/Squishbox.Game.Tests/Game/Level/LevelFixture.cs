using System.Numerics;
using Game.Core;
using Game.Core.Baking;
using Game.Core.Shapes;
using Game.Level;
using Game.Level.Signals;
using Services.Input;
using Services.Input.Data;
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

namespace Squishbox.Game.Tests.Game.Level;

/// <summary>
/// A level scene on a headless host: a camera at (0, 0, 6) looking along −z, a ball of radius 1
/// with its baked springs, level input on the real input service fed by scripted touches.
/// Each <see cref="Frame"/> is one fixed step followed by the frame's input.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public const int WIDTH = 540;
    public const int HEIGHT = 960;

    private static readonly Mesh BALL = ToyShapes.Ball(8);
    private static readonly ElasticBodyBakedConnections BALL_SPRINGS = SpringBaker.Bake(BALL);

    public LevelFixture(Action<Transform>? placeToy = null, Action<SceneBuilder>? addObjects = null, bool ready = true)
    {
        var scene = new SceneDefinition("Level", builder =>
        {
            var camera = builder.CreateObject("Camera");
            camera.Transform.LocalPosition = new Vector3(0f, 0f, 6f);
            // Half a turn about y, exactly: the camera looks along −z.
            camera.Transform.LocalRotation = new Quaternion(0f, 1f, 0f, 0f);
            camera.AddComponent<Camera>().FieldOfView = 40f;
            Toy = builder.CreateObject("Toy");
            placeToy?.Invoke(Toy.Transform);
            Toy.AddComponent<MeshFilter>().SharedMesh = BALL;
            Toy.AddComponent<MeshColliderComponent>();
            Body = Toy.AddComponent<ElasticBody>();
            Body.bakedConnections = BALL_SPRINGS;
            addObjects?.Invoke(builder);
            builder.AddBindings(binder =>
            {
                binder.DeclareSignal<LevelReadySignal>();
                binder.BindInterfacesAndSelfTo<LevelInput>().Eager();
                binder.Bind<ToyLevel>();
            });
        });
        App = new DiContainer(Headless.Host, Log, new MemoryPreferenceStore(),
            new ScenesInstaller(scene), new JobsInstaller(0), new PhysicsInstaller(), new RenderingInstaller(),
            new InputServiceInstaller(), new PlatformInstaller(Touches, Input));
        var load = App.Resolve<SceneManager>().LoadSceneAsync("Level");
        Headless.StepUntil(() => load.IsCompleted, maxFrames: 5, seconds: 0.02);
        Scene = load.GetAwaiter().GetResult();
        Camera = App.Resolve<Cameras>().Main!;
        LevelInput = Scene.Container.Resolve<LevelInput>();
        Level = Scene.Container.Resolve<ToyLevel>();
        Rest = Body.Mesh.Positions.ToArray();
        LevelInput.AddOnSquishingStartListener(p => Events.Add(("start", p)));
        LevelInput.AddOnSquishingListener(p => Events.Add(("squishing", p)));
        LevelInput.AddOnSquishingEndListener(p => Events.Add(("end", p)));
        if (ready)
            Level.SetSquish(Body);
    }

    public MemoryLog Log { get; } = new();

    public HeadlessHost Headless { get; } = new(new MemoryLog());

    public TouchPointTracker Touches { get; } = new();

    public CountingInputService Input { get; } = new();

    public DiContainer App { get; }

    public Scene Scene { get; }

    public SceneObject Toy { get; private set; } = null!;

    public ElasticBody Body { get; private set; } = null!;

    public Camera Camera { get; }

    public LevelInput LevelInput { get; }

    public ToyLevel Level { get; }

    public Vector3[] Rest { get; }

    public List<(string Kind, InputPointer Pointer)> Events { get; } = [];

    /// <summary>Where the toy's local point <paramref name="local"/> is drawn.</summary>
    public Vector2 PixelOf(Vector3 local)
    {
        var p = Camera.WorldToScreenPoint(Toy.Transform.TransformPoint(local));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>One frame: a fixed step, then these fingers are down (the others lift).</summary>
    public void Frame(params (int Id, Vector2 Position)[] fingers)
    {
        Touches.BeginFrame();
        foreach (var (id, position) in fingers)
            Touches.AddPoint(id, position);
        Touches.EndFrame();
        Headless.Step(0.02);
    }

    /// <summary>Vertices that the last published step shows exactly at rest plus <paramref name="offset"/>.</summary>
    public HashSet<int> VerticesAt(Vector3 offset)
    {
        var positions = Body.Mesh.Positions;
        var found = new HashSet<int>();
        for (var i = 0; i < positions.Length; i++)
        {
            if (Vector3.Distance(positions[i], Rest[i] + offset) < 1e-5f)
                found.Add(i);
        }

        return found;
    }

    public float MaxDeviationFromRest()
    {
        var positions = Body.Mesh.Positions;
        var max = 0f;
        for (var i = 0; i < positions.Length; i++)
            max = MathF.Max(max, Vector3.Distance(positions[i], Rest[i]));
        return max;
    }

    public void Dispose() => App.Dispose();

    private sealed class PlatformInstaller(ITouchSource touches, CountingInputService input) : Installer
    {
        public override void InstallBindings(ContainerBinder binder)
        {
            binder.BindInstance(touches);
            binder.BindInstance<IScreen>(new FixedScreen(WIDTH, HEIGHT));
            // Later bindings win: level input gets the counting wrapper around the real service.
            binder.Bind<IInputService>().FromMethod(container =>
            {
                input.Inner = container.Resolve<InputService>();
                return input;
            });
        }
    }
}
