namespace Squishbox.Engine.Audio;

/// <summary>
/// A named volume stage of the mixer. Its gain multiplies with its parent's, so the master
/// group scales everything and a child scales only its own sources.
/// </summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(string name, AudioMixerGroup? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>The group's own attenuation in decibels, in [<see cref="AudioMixer.MIN_DECIBELS"/>, <see cref="AudioMixer.MAX_DECIBELS"/>].</summary>
    public float Decibels { get; internal set; }

    /// <summary>The linear gain of this group and all its parents; 0 at or below the minimum.</summary>
    public float EffectiveGain
    {
        get
        {
            var gain = AudioMixer.DecibelsToGain(Decibels);
            return Parent is null ? gain : gain * Parent.EffectiveGain;
        }
    }
}
