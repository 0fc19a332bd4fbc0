using Configs.Audio;
using Squishbox.Engine.Audio;

namespace Services.Audio;

/// <summary>Makes audio sources of the configured kinds and sets the music and effect volumes.</summary>
public interface IAudioService
{
    /// <summary>A new source of that kind, owned by the caller until <see cref="ReleaseSource"/>; null when the kind is not configured.</summary>
    IAudioSource? GetSource(AudioSourceType sourceType);

    /// <summary>Destroys a source made by <see cref="GetSource"/>.</summary>
    void ReleaseSource(IAudioSource source);

    /// <summary>Music volume: <paramref name="level"/> is clamped to [0, 1] and mapped linearly onto -80 to 0 dB.</summary>
    void SetMusicLevel(float level);

    /// <summary>Sound-effect volume, mapped like <see cref="SetMusicLevel"/>.</summary>
    void SetSFXLevel(float level);
}
