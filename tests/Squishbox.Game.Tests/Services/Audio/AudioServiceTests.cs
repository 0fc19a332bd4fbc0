/*
 * Tests the audio service's volume levels and the life of its sources on a headless host with a
 * silent device. The constructor gives the config and the device the same mixer, so a level set
 * through the service can be read back from `_mixer`. The config has a template for
 * `ElasticStretch` and none for `Slap`, which covers both outcomes of `GetSource`. Sources live as
 * scene objects, so a release is checked after a frame has been stepped.
 */
using Configs.Audio;
using Services.Audio;
using Squishbox.Engine.Audio;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;

namespace Squishbox.Game.Tests.Services.Audio;

public class AudioServiceTests
{
    private readonly HeadlessHost _headless = new(new MemoryLog());
    private readonly AudioMixer _mixer = AudioMixer.CreateDefault();
    private readonly DiContainer _app;
    private readonly IAudioService _audio;

    public AudioServiceTests()
    {
        // The template loops this short clip, so a source that stops playing was stopped by the
        // service and did not simply reach the end.
        var stretch = AudioClip.FromSamples("stretch", new float[4410], 44100);
        var config = new AudioConfig(_mixer,
        [
            new AudioSourceItem(AudioSourceType.ElasticStretch, AudioSourceComponent.CreateTemplate("Stretch", new AudioSourceTemplate { Clip = stretch, Loop = true })),
            new AudioSourceItem(AudioSourceType.Slap, null),
        ]);
        _app = new DiContainer(_headless.Host, new MemoryLog(), new MemoryPreferenceStore(),
            new ScenesInstaller(), new ShellInstaller(config, new SilentAudioDevice(_headless.Clock, _mixer)), new AudioServiceInstaller());
        _headless.Host.Declare(_app.Resolve<SceneManager>().Phases);
        _audio = _app.Resolve<IAudioService>();
    }

    /// <summary>
    /// The mapping is linear in decibels, level × 80 − 80 after clamping to 0 to 1: 0.25 gives 20 −
    /// 80 = −60. NaN would pass through an ordinary clamp unchanged, so its row demands silence
    /// explicitly.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -40f)]
    [InlineData(0.25f, -60f)]
    [InlineData(0f, -80f)]
    [InlineData(1f, 0f)]
    [InlineData(-0.5f, -80f)]
    [InlineData(3f, 0f)]
    [InlineData(float.NaN, -80f)]
    public void Levels_are_clamped_and_mapped_onto_minus_80_to_0_decibels(float level, float decibels)
    {
        _audio.SetMusicLevel(level);

        Assert.Equal(decibels, Parameter("musicVol"), 4);
        // Still at its initial 0 dB, which shows that the music level does not touch the effects.
        Assert.Equal(0f, Parameter("sfxVol"));
        _audio.SetSFXLevel(level);
        Assert.Equal(decibels, Parameter("sfxVol"), 4);
    }

    [Fact]
    public void Every_request_makes_a_new_source_under_the_sources_container()
    {
        var first = _audio.GetSource(AudioSourceType.ElasticStretch);
        var second = _audio.GetSource(AudioSourceType.ElasticStretch);

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        var container = Assert.Single(_app.Resolve<SceneManager>().PersistentScene.RootObjects, o => o.Name == "AudioSourcesContainer");
        Assert.Equal(2, container.Children.Count);
        first.Play();
        Assert.True(first.IsPlaying);
        Assert.False(second.IsPlaying);
    }

    [Fact]
    public void A_kind_without_a_template_has_no_source()
    {
        // `Slap` has a config item with a null template, while the value 7 has no item at all;
        // both give null rather than an exception.
        Assert.Null(_audio.GetSource(AudioSourceType.Slap));
        Assert.Null(_audio.GetSource((AudioSourceType)7));
    }

    [Fact]
    public void Releasing_a_source_destroys_its_object_and_stops_it()
    {
        var source = _audio.GetSource(AudioSourceType.ElasticStretch)!;
        source.Play();

        _audio.ReleaseSource(source);
        _headless.Step();

        Assert.True(((Component)source).SceneObject.IsDestroyed);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Fails the test if the mixer does not know the parameter, so a misspelt name cannot pass as a
    /// level of 0.
    /// </summary>
    private float Parameter(string name)
    {
        Assert.True(_mixer.GetFloat(name, out var decibels));
        return decibels;
    }

    private sealed class ShellInstaller(AudioConfig config, IAudioDevice device) : Installer
    {
        public override void InstallBindings(ContainerBinder binder)
        {
            binder.BindInstance(config);
            binder.BindInstance(device);
        }
    }
}
