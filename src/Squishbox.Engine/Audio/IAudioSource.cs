namespace Squishbox.Engine.Audio;

/// <summary>
/// One playable voice of a clip. Playing again restarts it; several sources of one clip play at
/// once. Changes of pitch and volume apply to a playing sound at once. Disposing stops it.
/// </summary>
public interface IAudioSource : IDisposable
{
    AudioClip Clip { get; }

    /// <summary>The mixer group this source plays through.</summary>
    string Group { get; }

    float Pitch { get; set; }

    float Volume { get; set; }

    bool Loop { get; set; }

    bool IsPlaying { get; }

    void Play();

    void Stop();
}
