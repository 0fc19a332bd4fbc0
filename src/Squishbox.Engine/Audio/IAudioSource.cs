namespace Squishbox.Engine.Audio;

/// <summary>
/// One playable sound with its clip and playback settings, as game code sees it. The scene's
/// audio component implements it; game code only starts, stops and bends the pitch, so it is
/// written against this rather than against the component.
/// </summary>
public interface IAudioSource
{
    /// <summary>Playback speed factor; 1 is the clip's own pitch.</summary>
    float Pitch { get; set; }

    /// <summary>Starts the clip from its beginning, restarting it if it is playing.</summary>
    void Play();

    void Stop();
}
