/*
 * Checks how the default mixer turns decibel parameters into group gains, and which names and
 * values it refuses.
 */
using Squishbox.Engine.Audio;

namespace Squishbox.Engine.Tests.Audio;

public class AudioMixerTests
{
    private readonly AudioMixer _mixer = AudioMixer.CreateDefault();

    [Theory]
    [InlineData("musicVol", AudioMixer.MUSIC_GROUP)]
    [InlineData("sfxVol", AudioMixer.EFFECTS_GROUP)]
    public void A_parameter_drives_its_own_group_only(string parameter, string group)
    {
        Assert.True(_mixer.SetFloat(parameter, -40f));

        // A gain is 10 to the power dB / 20, so -40 dB gives 0.01, while the other group keeps its
        // full gain of 1.
        Assert.Equal(0.01f, _mixer.GetGroup(group).EffectiveGain, 5);
        var other = group == AudioMixer.MUSIC_GROUP ? AudioMixer.EFFECTS_GROUP : AudioMixer.MUSIC_GROUP;
        Assert.Equal(1f, _mixer.GetGroup(other).EffectiveGain, 5);
        Assert.True(_mixer.GetFloat(parameter, out var db));
        Assert.Equal(-40f, db);
    }

    /// <summary>
    /// Values are held between -80 and 20 before the gain is worked out: 50 becomes 20, a gain of
    /// 10. At -80 the formula alone would give 0.0001, but the mixer must give 0, and four decimals
    /// can tell these apart.
    /// </summary>
    [Theory]
    [InlineData(-80f, -80f, 0f)]
    [InlineData(-200f, -80f, 0f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-6f, -6f, 0.501187f)]
    [InlineData(50f, 20f, 10f)]
    public void Decibels_are_clamped_and_the_minimum_is_silence(float set, float stored, float gain)
    {
        _mixer.SetFloat(AudioMixer.kEffectsVolume, set);

        Assert.True(_mixer.GetFloat(AudioMixer.kEffectsVolume, out var db));
        Assert.Equal(stored, db);
        Assert.Equal(gain, _mixer.GetGroup(AudioMixer.EFFECTS_GROUP).EffectiveGain, 4);
    }

    /// <summary>
    /// Refused calls return false and leave Version as it was. "Voice" is free as a group name, so
    /// the last AddGroup fails because its parameter is already taken.
    /// </summary>
    [Fact]
    public void Unknown_parameters_are_refused_and_unknown_groups_play_through_master()
    {
        var version = _mixer.Version;
        Assert.False(_mixer.SetFloat("masterVolume", -10f));
        Assert.False(_mixer.SetFloat(AudioMixer.kMusicVolume, float.NaN));
        Assert.False(_mixer.GetFloat("nope", out _));
        Assert.Equal(version, _mixer.Version);
        Assert.Same(_mixer.Master, _mixer.GetGroup("Voice"));
        Assert.Throws<ArgumentException>(() => _mixer.AddGroup(AudioMixer.MUSIC_GROUP));
        Assert.Throws<ArgumentException>(() => _mixer.AddGroup("Voice", AudioMixer.kEffectsVolume));
    }
}
