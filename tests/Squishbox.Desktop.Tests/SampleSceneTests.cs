/*
 * Plays the sample scene in a headless host, with a hand-set mouse standing for two fingers: the
 * left button is one, the right button the other. The constructor wires host, touches, scene and
 * app container and runs one frame; a test then calls Frame to set the mouse and advance a frame
 * at a time. Results are read from the toy's mesh and from recorded sounds, haptics, preferences
 * and log messages. xUnit creates a new instance for each test, so only the static TOYS is shared
 * between them.
 */
using System.Numerics;
using Game.Core;
using Game.Core.Shapes;
using Squishbox.Desktop.Sample;
using Squishbox.Engine.Audio;
using Squishbox.Engine.DI;
using Squishbox.Engine.Haptics;
using Squishbox.Engine.Input;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;

namespace Squishbox.Desktop.Tests;

public sealed class SampleSceneTests : IDisposable
{
    /// <summary>
    /// Static, so the toys are built once and not again for each test's instance.
    /// </summary>
    private static readonly SampleToys TOYS = new(detail: 12);

    /// <summary>
    /// The host has a log of its own, so the checks for errors in _log cover what the scene and the
    /// app are given, not the host's messages.
    /// </summary>
    private readonly HeadlessHost _host = new(new MemoryLog());
    private readonly MemoryLog _log = new();
    private readonly ManualMouseSource _mouse = new();
    private readonly RecordingHaptics _haptics = new();
    private readonly MemoryPreferenceStore _prefs = new();
    private readonly RecordingAudioDevice _audio;
    private readonly FixedScreen _screen = new(540, 960);
    private readonly SampleScene _scene;
    private readonly DiContainer _app;

    public SampleSceneTests()
    {
        _audio = new RecordingAudioDevice(new SilentAudioDevice(_host.Clock));
        var touches = new MouseTouchSource(_mouse);
        // Registered before the first step, so that each frame polls the mouse before the scene
        // reads its touches.
        _host.Host.InputPollers.Add(touches);
        _scene = new SampleScene(_host.Host.Time, touches, _screen, _audio, _haptics, _prefs, _log, TOYS);
        _app = DesktopApp.StartSample(_host.Host, _log, _prefs, _scene, touches, _screen);
        _host.Step();
    }

    public void Dispose()
    {
        // The container goes first, as the app in it was started with the scene and may still use
        // it while shutting down.
        _app.Dispose();
        _scene.Dispose();
    }

    /// <summary>
    /// Looked up anew on each use, because choosing another toy replaces the object. A reference
    /// kept from before the change would point to the old one.
    /// </summary>
    private SceneObject Toy => _app.Resolve<SceneManager>().GetScene(SampleLevel.SCENE_NAME)!.RootObjects.Single(o => o.Name == SampleLevel.TOY_NAME);

    private ElasticBody Body => Toy.GetComponent<ElasticBody>()!;

    /// <summary>
    /// Both buttons default to up, so a call with only a position lifts whatever fingers were down.
    /// </summary>
    private void Frame(Vector2 position, bool left = false, bool right = false)
    {
        _mouse.Set(position, left, right);
        _host.Step();
    }

    /// <summary>
    /// Compares the deformed mesh with the shared rest mesh, vertex by vertex, and gives the
    /// largest distance. Both must have the same vertex order; an undisturbed toy gives 0.
    /// </summary>
    private float MaxDisplacement()
    {
        var rest = Toy.GetComponent<MeshFilter>()!.SharedMesh!.Positions;
        var positions = Body.Mesh.Positions;
        var max = 0f;
        for (var i = 0; i < positions.Length; i++)
            max = MathF.Max(max, Vector3.Distance(positions[i], rest[i]));
        return max;
    }

    /// <summary>
    /// Turns a point on the front of the unit ball into screen pixels. Z follows from the sphere's
    /// equation: for (0.4, 0.1) it is the root of 1 - 0.16 - 0.01, about 0.91. Outside the unit
    /// circle the root is NaN, so x and y must stay within it.
    /// </summary>
    private Vector2 OnBall(float x, float y)
    {
        var p = SampleScene.Camera.WorldToScreenPoint(new Vector3(x, y, MathF.Sqrt(1f - x * x - y * y)), _screen.Width, _screen.Height);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void Two_fingers_squeeze_the_toy_through_level_input_and_it_springs_back_after_the_last_lifts()
    {
        // OnBall fits only the ball, so the test first makes sure that this is the toy on show.
        Assert.Equal(ToyShape.Ball, TOYS.Shape(_scene.ToyIndex));
        var first = OnBall(0.4f, 0.1f);
        var second = OnBall(-0.4f, -0.1f);
        Frame(first, left: true);
        // Twenty frames of 3 pixels drag the finger 60 pixels to the right, where the second one
        // then goes down.
        for (var i = 1; i <= 20; i++)
            Frame(first + new Vector2(3 * i, 0), left: true);
        Assert.True(MaxDisplacement() > 0.2f, $"pulled only {MaxDisplacement()}");
        Assert.Contains(HapticType.SoftImpact, _haptics.Played);

        // The second finger (right button) goes down where the mouse is, on the toy, while the first holds.
        Frame(first + new Vector2(60, 0), left: true, right: true);
        Assert.Equal(2, _scene.SquishingCount);
        Frame(second, left: true, right: true);
        Frame(second, left: false, right: true);
        // One finger has lifted and the other still holds. The heavy haptic comes with this first
        // lift, but the slap sound has to wait for the last.
        Assert.Equal(HapticType.HeavyImpact, _haptics.Played[^1]);
        Assert.False(_audio.Sources.Single(s => s.Clip.Name == "slap").IsPlaying);
        Assert.True(_scene.Progress > 0f);

        Frame(second);
        Assert.True(_audio.Sources.Single(s => s.Clip.Name == "slap").IsPlaying);
        // Four seconds let the springs come to rest; a body still swinging would exceed the small
        // limit below.
        _host.StepFor(4.0);
        Assert.True(MaxDisplacement() < 1e-3f, $"still displaced by {MaxDisplacement()}");
    }

    [Fact]
    public void The_level_camera_object_sees_what_the_sample_camera_view_sees()
    {
        var camera = _app.Resolve<Cameras>().Main!;
        // The points lie at different depths and off the centre, so a wrong field of view,
        // position or axis would show. The distance includes the screen point's Z as well as its
        // pixels.
        foreach (var point in new[] { Vector3.Zero, new Vector3(0.8f, -0.3f, 0.5f), new Vector3(-1f, 1f, -0.4f) })
        {
            var expected = SampleScene.Camera.WorldToScreenPoint(point, _screen.Width, _screen.Height);
            var actual = camera.WorldToScreenPoint(point);
            Assert.True(Vector3.Distance(expected, actual) < 0.05f, $"{point}: {actual} instead of {expected}");
        }
    }

    [Fact]
    public void A_click_on_the_button_loads_the_next_toy_with_a_blip_and_a_light_haptic()
    {
        // Kept from before the click, as Body would find the new toy afterwards and could not show
        // that the old one was released.
        var oldBody = Body;
        var button = _scene.Button.Rect;
        var center = new Vector2(button.X + button.Width / 2, button.Y + button.Height / 2);

        Frame(center, left: true);
        Assert.True(_scene.Button.IsPressed);
        Frame(center);
        // The release only asks for the next toy; this further frame lets the load finish before
        // Toy is looked up.
        _host.Step();

        Assert.Equal(1, _scene.ToyIndex);
        Assert.Equal(TOYS.Get(1).Mesh, Toy.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.False(oldBody.IsInitialized);
        Assert.Equal([HapticType.LightImpact], _haptics.Played);
        Assert.True(_audio.Sources.Single(s => s.Clip.Name == "blip").IsPlaying);

        // A press on the button that is released 300 pixels away is not a click, so the index
        // stays at 1.
        Frame(center, left: true);
        Frame(center + new Vector2(0, 300));
        _host.Step();
        Assert.Equal(1, _scene.ToyIndex);
        Assert.Empty(_log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Choosing_a_toy_by_number_loads_it_and_a_finger_on_the_old_toy_is_dropped()
    {
        Frame(OnBall(0f, 0f), left: true);
        Assert.Equal(1, _scene.SquishingCount);

        _scene.ChooseToy(4);
        // The button stays down across the change. The finger held the old toy, so it must not
        // take hold of the new one without a fresh press.
        Frame(OnBall(0f, 0f), left: true);
        Frame(OnBall(0f, 0f));

        Assert.Equal(ToyShape.Star, TOYS.Shape(_scene.ToyIndex));
        Assert.Equal(TOYS.Get(4).Mesh, Toy.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Equal(0, _scene.SquishingCount);
        Assert.Empty(_log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_slider_sets_the_effects_volume_in_decibels_and_stores_it_when_let_go()
    {
        var track = _scene.Slider.Track;
        // Presses at the left end and then drags to the middle, so the level must follow the
        // finger and not just the first touch.
        Frame(new Vector2(track.X, track.Y), left: true);
        Frame(new Vector2(track.X + track.Width / 2, track.Y), left: true);

        Assert.True(_audio.Mixer.GetFloat(AudioMixer.kEffectsVolume, out var decibels));
        // Half the track gives -40 decibels in the mixer, but is stored as the whole number 50 on
        // release.
        Assert.Equal(-40f, decibels, 3);
        // Nothing is stored while the finger is still down, so a drag does not write on every
        // frame.
        Assert.False(_prefs.HasKey(SampleScene.kEffectsLevel));

        Frame(new Vector2(track.X + track.Width / 2, track.Y));
        Assert.Equal(50, _prefs.GetInt(SampleScene.kEffectsLevel));
    }

    /// <summary>
    /// Passes everything on to the inner device but keeps each source it creates. Tests find a
    /// source by clip name with Single, so a clip they ask for must have exactly one source.
    /// </summary>
    private sealed class RecordingAudioDevice(IAudioDevice inner) : IAudioDevice
    {
        public List<IAudioSource> Sources { get; } = [];

        public bool IsAvailable => inner.IsAvailable;

        public AudioMixer Mixer => inner.Mixer;

        public IAudioSource CreateSource(AudioSourceTemplate template)
        {
            var source = inner.CreateSource(template);
            Sources.Add(source);
            return source;
        }

        public void Update() => inner.Update();

        public void Dispose() => inner.Dispose();
    }
}
