/*
 * Simulates playback by comparing the clock with an end time that Play sets, so a sound runs out
 * without any per-frame update.
 */
using Squishbox.Engine.Runtime;

namespace Squishbox.Engine.Audio;

/// <summary>A source that is timed on a clock instead of heard; see <see cref="SilentAudioDevice"/>.</summary>
public sealed class SilentAudioSource : IAudioSource
{
    private readonly IClock _clock;
    private double _endsAt = double.NegativeInfinity;
    private bool _playing;

    public SilentAudioSource(AudioSourceTemplate template, IClock clock)
    {
        ArgumentNullException.ThrowIfNull(template);
        _clock = clock;
        Clip = template.Clip;
        Group = template.Group;
        Pitch = template.Pitch;
        Volume = template.Volume;
        Loop = template.Loop;
    }

    public AudioClip Clip { get; }

    public string Group { get; }

    public float Pitch { get; set; }

    public float Volume { get; set; }

    public bool Loop { get; set; }

    /// <summary>
    /// Looping ignores the end time, so clearing Loop once that time has passed ends the sound at
    /// once.
    /// </summary>
    public bool IsPlaying => _playing && (Loop || _clock.Now < _endsAt);

    public void Play()
    {
        _playing = true;
        // Zero, negative or NaN pitch counts as 1, avoiding a bad division; duration 3 at pitch 2
        // ends 1.5 from now.
        var pitch = Pitch > 0f ? Pitch : 1f;
        _endsAt = _clock.Now + Clip.Duration / pitch;
    }

    public void Stop() => _playing = false;

    public void Dispose() => _playing = false;
}
