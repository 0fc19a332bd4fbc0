using Squishbox.Engine.Audio;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Raylib;
using Squishbox.Engine.Runtime;

namespace Squishbox.Desktop.Tests;

public class RaylibAudioDeviceTests
{
    // Runs on whatever this machine has: with no sound device the game must get the silent
    // device after one warning; with one, playing must work. Neither may throw.
    [Fact]
    public void Opening_sound_never_throws_and_without_a_device_warns_once_and_stays_silent()
    {
        var log = new MemoryLog();
        var clock = new ManualClock();
        using var device = RaylibAudioDevice.Create(log, clock);
        var clip = AudioClip.FromSamples("tone", new float[4410], 44100);
        using var a = device.CreateSource(new AudioSourceTemplate { Clip = clip });
        using var b = device.CreateSource(new AudioSourceTemplate { Clip = clip, Loop = true });
        using var missing = device.CreateSource(new AudioSourceTemplate { Clip = AudioClip.FromFile("/nonexistent/sound.ogg") });
        a.Play();
        b.Play();
        missing.Play();
        device.Mixer.SetFloat(AudioMixer.kEffectsVolume, -20f);
        device.Update();

        Assert.True(b.IsPlaying);
        Assert.False(missing.IsPlaying);
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Equal(device.IsAvailable ? "Sound 'sound' could not be loaded; its sources are silent" : "No sound device could be opened; the game runs silent", warning);
    }
}
