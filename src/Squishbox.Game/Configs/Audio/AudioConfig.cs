using Squishbox.Engine.Audio;

namespace Configs.Audio;

/// <summary>The master mixer (exposing "musicVol" and "sfxVol" in decibels) and the source template of each kind.</summary>
public sealed class AudioConfig
{
    private readonly AudioMixer _masterMixer;
    private readonly IReadOnlyList<AudioSourceItem> _audioSources;

    public AudioConfig(AudioMixer masterMixer, IReadOnlyList<AudioSourceItem> audioSources)
    {
        ArgumentNullException.ThrowIfNull(masterMixer);
        ArgumentNullException.ThrowIfNull(audioSources);
        _masterMixer = masterMixer;
        _audioSources = audioSources;
    }

    public AudioMixer MasterMixer => _masterMixer;

    public IReadOnlyList<AudioSourceItem> AudioSources => _audioSources;
}
