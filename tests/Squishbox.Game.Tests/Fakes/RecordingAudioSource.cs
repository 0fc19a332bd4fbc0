/*
 * Imitates a voice without sound: it starts with the template's settings, and Play, Stop and
 * Dispose only update state that tests read.
 */
using Squishbox.Engine.Audio;

namespace Squishbox.Game.Tests.Fakes;

/// <summary>A voice that plays until stopped and counts its plays, with the pitch of each.</summary>
internal sealed class RecordingAudioSource(AudioSourceTemplate template) : IAudioSource
{
    public AudioClip Clip { get; } = template.Clip;

    public string Group { get; } = template.Group;

    public float Pitch { get; set; } = template.Pitch;

    public float Volume { get; set; } = template.Volume;

    public bool Loop { get; set; } = template.Loop;

    public bool IsPlaying { get; private set; }

    public List<float> PlayedPitches { get; } = [];

    public int Stops { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// The pitch is noted at the moment of the call, so it must be set before playing; later
    /// changes don't alter the entry.
    /// </summary>
    public void Play()
    {
        IsPlaying = true;
        PlayedPitches.Add(Pitch);
    }

    /// <summary>
    /// Counts each call, even when nothing is playing.
    /// </summary>
    public void Stop()
    {
        IsPlaying = false;
        Stops++;
    }

    public void Dispose()
    {
        IsPlaying = false;
        IsDisposed = true;
    }
}
