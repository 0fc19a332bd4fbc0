using System.Numerics;
using Configs.Audio;
using Configs.Squishes;
using Game.Content;
using Game.Core;
using Game.Core.Shapes;
using Game.Level;
using Game.Level.Managers;
using Game.Level.Signals;
using Services.Assets;
using Services.Audio;
using Services.Input;
using Services.Input.Data;
using Services.Squishes;
using Services.Vibration;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Audio;
using Squishbox.Engine.DI;
using Squishbox.Engine.Haptics;
using Squishbox.Engine.Input;
using Squishbox.Engine.Jobs;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Physics;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;
using Squishbox.Engine.Tweens;
using Squishbox.Engine.UI;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Events;
using Squishbox.Engine.UI.Layout;
using Squishbox.Game.Tests.Fakes;
using UI.Scenes.Level;
using ToyLevel = Game.Level.Level;

namespace Squishbox.Game.Tests.Game.Level;

/// <summary>
/// The level scene on a headless host with the real level scope: a camera at (0, 0, 6) looking
/// along −z, a ball of radius 1 (from its template, made under the container) with its baked
/// springs, level input on the real input service fed by scripted touches, the feedback
/// managers on recording audio and haptics, the tutorial overlay, and the UI, which sees the
/// touches in the input poll as in the game; the toy breathes and squashes under a poke only
/// when a test asks for it (<c>alive</c>). Each <see cref="Frame"/>
/// is one fixed step followed by the frame's input. Unless told otherwise the fixture waits
/// until the level is ready.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public const int WIDTH = 540;
    public const int HEIGHT = 960;
    public const string TOY_ALIAS = "test_ball";

    private static readonly ToyDefinition BALL_TOY = new(TOY_ALIAS, "Ball", ToyShape.Ball, Color.White, 3000f, 0.9f, 0.005f, 0);
    private static readonly ToyTemplates TEMPLATES = MadeTemplates();
    private static readonly ObjectTemplate BALL = TEMPLATES.Create(BALL_TOY);

    private readonly Transform _container;

    public LevelFixture(Action<Transform>? placeToy = null, Action<SceneBuilder>? addObjects = null, bool ready = true, bool tutorial = false, bool alive = false)
    {
        Headless = new HeadlessHost(Log);
        var scene = new SceneDefinition(LevelScene.SCENE_NAME, builder =>
        {
            var camera = builder.CreateObject("Camera");
            camera.Transform.LocalPosition = new Vector3(0f, 0f, 6f);
            // Half a turn about y, exactly: the camera looks along −z.
            camera.Transform.LocalRotation = new Quaternion(0f, 1f, 0f, 0f);
            camera.AddComponent<Camera>().FieldOfView = 40f;
            var container = builder.CreateObject(LevelScene.CONTAINER_NAME);
            placeToy?.Invoke(container.Transform);
            addObjects?.Invoke(builder);
            Tutorial = LevelScene.AddTutorialOverlay(builder, hand: null);
            builder.AddInstaller(new LevelInstaller(container.Transform, Tutorial));
        });
        var catalogue = new AssetCatalogue(AppContext.BaseDirectory);
        catalogue.AddTemplate(Config.PrefabReference.Key, BALL);
        Tweens = new TweenRunner(Headless.Host.Time, Headless.Host.Dispatcher, Log);
        Headless.Host.Updatables.Add(Tweens);
        App = new DiContainer(Headless.Host, Log, new MemoryPreferenceStore(),
            new ScenesInstaller(scene), new JobsInstaller(0), new PhysicsInstaller(), new RenderingInstaller(), new UiInstaller(),
            new InputServiceInstaller(), new AssetLoaderInstaller(catalogue), new AssetsServiceInstaller(),
            new AudioServiceInstaller(), new VibrationServiceInstaller(), new PlatformInstaller(this));
        Headless.Host.Declare(App.Resolve<SceneManager>().Phases);
        Headless.Host.Declare(new FramePhases { Input = [new UiPointerPoller(Touches, App.Resolve<IUiInput>())] });
        App.Resolve<IVibrationService>().SetVibrationAvailability(true);
        var load = App.Resolve<SceneManager>().LoadSceneAsync(LevelScene.SCENE_NAME, LoadSceneMode.Single, binder =>
        {
            binder.BindInstance(Category);
            binder.BindInstance(Config);
            binder.BindInstance(tutorial).WithId(LevelTutorialManager.kTutorialEnabled);
        });
        Headless.StepUntil(() => load.IsCompleted, maxFrames: 5, seconds: 0.02);
        Scene = load.GetAwaiter().GetResult();
        _container = Scene.RootObjects.Single(o => o.Name == LevelScene.CONTAINER_NAME).Transform;
        Camera = App.Resolve<Cameras>().Main!;
        LevelInput = Scene.Container.Resolve<LevelInput>();
        Level = Scene.Container.Resolve<ToyLevel>();
        Scene.Container.SignalBus.Subscribe<LevelReadySignal>(() =>
        {
            ReadyAtFrame = Headless.Host.Time.FrameCount;
            // The template stands a toy in front of its container, on the drag plane; these
            // tests measure the level's rules from the container, so the ball stands on it.
            Toy.Transform.LocalPosition = Vector3.Zero;
            // Breathing and pokes rescale the toy; unless a test asks for them, the toy holds still.
            if (!alive)
                Scene.Container.Resolve<LevelLifeManager>().Dispose();
        });
        LevelInput.AddOnSquishingStartListener(p => Events.Add(("start", p)));
        LevelInput.AddOnSquishingListener(p => Events.Add(("squishing", p)));
        LevelInput.AddOnSquishingEndListener(p => Events.Add(("end", p)));
        if (ready)
            StepUntilReady();
    }

    public static SquishConfig Config { get; } = new(TOY_ALIAS, SquishAccessType.Free, new SpriteReference("Previews/test_ball"),
        new TemplateReference("Toys/test_ball"), 0);

    public static SquishesCategory Category { get; } = new("Tests", "tests", new SpriteReference("Icons/tests"), [Config]);

    public MemoryLog Log { get; } = new();

    /// <summary>The window the level draws in; a test may resize it.</summary>
    public FixedScreen Screen { get; } = new(WIDTH, HEIGHT);

    /// <summary>The host, logging to <see cref="Log"/> too, so errors in a frame show there.</summary>
    public HeadlessHost Headless { get; }

    public TouchPointTracker Touches { get; } = new();

    public CountingInputService Input { get; } = new();

    public RecordingAudioDevice Audio { get; } = new();

    public RecordingHaptics Haptics { get; } = new();

    public FakeSquishesService Squishes { get; } = new();

    public TweenRunner Tweens { get; }

    public DiContainer App { get; }

    public Scene Scene { get; }

    public LevelTutorial Tutorial { get; private set; } = null!;

    /// <summary>The frame in which <see cref="LevelReadySignal"/> fired, or null.</summary>
    public int? ReadyAtFrame { get; private set; }

    /// <summary>The parent the toy is made under.</summary>
    public Transform Container => _container;

    public SceneObject Toy => Body.SceneObject;

    public ElasticBody Body => Level.Squish;

    public Camera Camera { get; }

    public LevelInput LevelInput { get; }

    public ToyLevel Level { get; }

    /// <summary>The body's rest positions, taken when the level became ready.</summary>
    public Vector3[] Rest { get; private set; } = [];

    public List<(string Kind, InputPointer Pointer)> Events { get; } = [];

    /// <summary>The sources the audio service made for the level's stretch sounds, in order.</summary>
    public IEnumerable<RecordingAudioSource> StretchSources => Audio.Sources.Where(s => s.Clip.Name == "stretch");

    public RecordingAudioSource SlapSource => Audio.Sources.Single(s => s.Clip.Name == "slap");

    public void StepUntilReady()
    {
        Headless.StepUntil(() => ReadyAtFrame is not null, maxFrames: 100, seconds: 0.02);
        Rest = Body.Mesh.Positions.ToArray();
    }

    /// <summary>Where the toy's local point <paramref name="local"/> is drawn once the toy has grown to full size.</summary>
    public Vector2 PixelOf(Vector3 local)
    {
        var p = Camera.WorldToScreenPoint(_container.TransformPoint(local));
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

    /// <summary>A button 50 px square centred on <paramref name="pixel"/>, on a canvas over the level.</summary>
    public Button ButtonOver(Vector2 pixel)
    {
        var canvas = App.CreateObjectWith<Canvas>("Canvas");
        canvas.SceneObject.AddComponent<RectTransform>();
        var rect = RectTransform.CreateChild(canvas.SceneObject, "Button");
        var size = new Vector2(50f) / canvas.ScaleFactor;
        rect.Place(Vector2.Zero, pixel / canvas.ScaleFactor - size / 2f, size);
        rect.SceneObject.AddComponent<Image>();
        return rect.SceneObject.AddComponent<Button>();
    }

    /// <summary>Frames with no finger down for <paramref name="seconds"/>.</summary>
    public void Idle(double seconds)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += 0.02)
            Frame();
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

    // Test classes run in parallel and the templates' cache is main-thread only: fill it once, up front.
    private static ToyTemplates MadeTemplates()
    {
        var templates = new ToyTemplates(detail: 8);
        templates.Get(BALL_TOY.Shape, BALL_TOY.SpringForce);
        return templates;
    }

    private sealed class PlatformInstaller(LevelFixture fixture) : Installer
    {
        public override void InstallBindings(ContainerBinder binder)
        {
            binder.BindInstance<ITouchSource>(fixture.Touches);
            binder.BindInstance<IScreen>(fixture.Screen);
            binder.BindInstance(fixture.Tweens);
            binder.BindInstance<IAudioDevice>(fixture.Audio);
            binder.BindInstance<IHaptics>(fixture.Haptics);
            binder.BindInstance<ISquishesService>(fixture.Squishes);
            binder.BindInstance(new AudioConfig(fixture.Audio.Mixer,
            [
                new AudioSourceItem(AudioSourceType.ElasticStretch, AudioSourceComponent.CreateTemplate("Stretch",
                    new AudioSourceTemplate { Clip = AudioClip.FromSamples("stretch", new float[64], 44100) })),
                new AudioSourceItem(AudioSourceType.Slap, AudioSourceComponent.CreateTemplate("Slap",
                    new AudioSourceTemplate { Clip = AudioClip.FromSamples("slap", new float[64], 44100) })),
            ]));
            // Later bindings win: level input gets the counting wrapper around the real service.
            binder.Bind<IInputService>().FromMethod(container =>
            {
                fixture.Input.Inner = container.Resolve<InputService>();
                return fixture.Input;
            });
        }
    }
}
