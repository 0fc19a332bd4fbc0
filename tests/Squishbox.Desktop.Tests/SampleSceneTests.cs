using System.Numerics;
using Squishbox.Desktop.Sample;
using Squishbox.Engine.Audio;
using Squishbox.Engine.Haptics;
using Squishbox.Engine.Input;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Screen;

namespace Squishbox.Desktop.Tests;

public class SampleSceneTests
{
    private readonly HeadlessHost _host = new(new MemoryLog());
    private readonly ManualMouseSource _mouse = new();
    private readonly RecordingHaptics _haptics = new();
    private readonly MemoryPreferenceStore _prefs = new();
    private readonly RecordingAudioDevice _audio;
    private readonly FixedScreen _screen = new(540, 960);
    private readonly SampleScene _scene;
    private readonly Vector3[] _rest;

    public SampleSceneTests()
    {
        _audio = new RecordingAudioDevice(new SilentAudioDevice(_host.Clock));
        var touches = new MouseTouchSource(_mouse);
        _host.Host.InputPollers.Add(touches);
        _scene = new SampleScene(_host.Host.Time, touches, _screen, _audio, _haptics, _prefs, new MemoryLog());
        _host.Host.Updatables.Add(_scene);
        _rest = _scene.Squish.Mesh.Positions.ToArray();
    }

    private void Frame(Vector2 position, bool left = false, bool right = false)
    {
        _mouse.Set(position, left, right);
        _host.Step();
    }

    private float MaxDisplacement()
    {
        var positions = _scene.Squish.Mesh.Positions;
        var max = 0f;
        for (var i = 0; i < positions.Length; i++)
            max = MathF.Max(max, Vector3.Distance(positions[i], _rest[i]));
        return max;
    }

    private Vector2 OnSphere(float x, float y)
    {
        var p = SampleScene.Camera.WorldToScreenPoint(new Vector3(x, y, MathF.Sqrt(1f - x * x - y * y)), _screen.Width, _screen.Height);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void Two_fingers_pull_the_sphere_and_it_springs_back_after_the_last_lifts()
    {
        var left = OnSphere(-0.5f, 0f);
        var right = OnSphere(0.5f, 0f);
        Frame(right, left: true);
        for (var i = 1; i <= 20; i++)
            Frame(right + new Vector2(4 * i, 0), left: true);
        Assert.True(MaxDisplacement() > 0.2f, $"pulled only {MaxDisplacement()}");
        Assert.Contains(HapticType.SoftImpact, _haptics.Played);

        Frame(right + new Vector2(80, 0));
        Assert.Equal(HapticType.HeavyImpact, _haptics.Played[^1]);
        Assert.True(_audio.Sources.Single(s => s.Clip.Name == "slap").IsPlaying);

        Frame(left, right: true);
        Frame(left - new Vector2(60, 0), right: true);
        Assert.True(_scene.Squish.IsHeld(0));
        Assert.True(_scene.Progress > 0f);

        Frame(left - new Vector2(60, 0));
        _host.StepFor(4.0);
        Assert.True(MaxDisplacement() < 1e-3f, $"still displaced by {MaxDisplacement()}");
        Assert.False(_scene.Squish.IsMoving);
    }

    [Fact]
    public void A_click_on_the_button_changes_the_colour_with_a_blip_and_a_light_haptic()
    {
        var colour = _scene.SphereColor;
        var button = _scene.Button.Rect;
        var center = new Vector2(button.X + button.Width / 2, button.Y + button.Height / 2);

        Frame(center, left: true);
        Assert.True(_scene.Button.IsPressed);
        Frame(center);

        Assert.Equal(1, _scene.Clicks);
        Assert.NotEqual(colour, _scene.SphereColor);
        Assert.Equal([HapticType.LightImpact], _haptics.Played);
        Assert.True(_audio.Sources.Single(s => s.Clip.Name == "blip").IsPlaying);
        Assert.Equal(0f, MaxDisplacement());

        Frame(center, left: true);
        Frame(center + new Vector2(0, 300));
        Assert.Equal(1, _scene.Clicks);
    }

    [Fact]
    public void The_slider_sets_the_effects_volume_in_decibels_and_stores_it_when_let_go()
    {
        var track = _scene.Slider.Track;
        Frame(new Vector2(track.X, track.Y), left: true);
        Frame(new Vector2(track.X + track.Width / 2, track.Y), left: true);

        Assert.True(_audio.Mixer.GetFloat(AudioMixer.kEffectsVolume, out var decibels));
        Assert.Equal(-40f, decibels, 3);
        Assert.False(_prefs.HasKey(SampleScene.kEffectsLevel));

        Frame(new Vector2(track.X + track.Width / 2, track.Y));
        Assert.Equal(50, _prefs.GetInt(SampleScene.kEffectsLevel));
    }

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
