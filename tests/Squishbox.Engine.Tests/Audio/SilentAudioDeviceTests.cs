/*
 * Checks that the silent device, which reports itself unavailable, still times playback as a real
 * one would. Time comes from a manual clock, so tests advance it and read IsPlaying.
 */
using Squishbox.Engine.Audio;
using Squishbox.Engine.Runtime;

namespace Squishbox.Engine.Tests.Audio;

public class SilentAudioDeviceTests
{
    private readonly ManualClock _clock = new();
    private readonly SilentAudioDevice _device;
    /// <summary>
    /// 22050 samples at 44100 per second, one channel, last 0.5 s.
    /// </summary>
    private readonly AudioClip _halfSecond = AudioClip.FromSamples("blip", new float[22050], 44100);

    public SilentAudioDeviceTests() => _device = new SilentAudioDevice(_clock);

    [Fact]
    public void Sources_play_for_the_clip_length_over_pitch_and_several_play_at_once()
    {
        var a = _device.CreateSource(new AudioSourceTemplate { Clip = _halfSecond });
        var b = _device.CreateSource(new AudioSourceTemplate { Clip = _halfSecond, Pitch = 2f });
        a.Play();
        b.Play();
        Assert.True(a.IsPlaying && b.IsPlaying);

        // At pitch 2 the clip lasts 0.25 s, so after 0.3 s only b has ended; at 0.6 s a is past
        // its 0.5 s too. That last check needs no Update: moving the clock is enough.
        _clock.Advance(0.3);
        _device.Update();
        Assert.True(a.IsPlaying);
        Assert.False(b.IsPlaying);

        _clock.Advance(0.3);
        Assert.False(a.IsPlaying);
        Assert.False(_device.IsAvailable);
    }

    [Fact]
    public void Play_restarts_stop_stops_and_a_loop_plays_until_stopped()
    {
        var looped = _device.CreateSource(new AudioSourceTemplate { Clip = _halfSecond, Loop = true, Group = AudioMixer.MUSIC_GROUP });
        var once = _device.CreateSource(new AudioSourceTemplate { Clip = _halfSecond });
        looped.Play();
        once.Play();
        _clock.Advance(0.4);
        // Restarting at 0.4 s means that at 0.8 s this source has played only 0.4 s of its 0.5 s.
        // Without the restart it would have ended already.
        once.Play();
        _clock.Advance(0.4);
        Assert.True(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        Assert.Equal(AudioMixer.MUSIC_GROUP, looped.Group);

        looped.Stop();
        once.Dispose();
        Assert.False(looped.IsPlaying);
        Assert.False(once.IsPlaying);
    }

    [Fact]
    public void Clips_from_samples_check_their_shape()
    {
        // Samples are counted over all channels: 200 / 2 channels / 400 per second = 0.25 s. Three
        // samples cannot fill two channels evenly; six channels are refused even though six
        // samples would fit.
        Assert.Equal(0.25, AudioClip.FromSamples("stereo", new float[200], 400, channels: 2).Duration, 6);
        Assert.Throws<ArgumentException>(() => AudioClip.FromSamples("odd", new float[3], 400, channels: 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromSamples("surround", new float[6], 400, channels: 6));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromSamples("rate", new float[6], 0));
        Assert.Equal("stretch", AudioClip.FromFile("sounds/stretch.ogg").Name);
    }
}
