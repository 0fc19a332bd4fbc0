namespace Squishbox.Engine.Audio;

/// <summary>
/// The configured settings a source starts from: its clip, playback settings and the mixer
/// group it plays through. Every source made from a template is independent of the others.
/// </summary>
public sealed record AudioSourceTemplate
{
    public required AudioClip Clip { get; init; }

    /// <summary>Playback speed factor; 1 plays the clip as recorded.</summary>
    public float Pitch { get; init; } = 1f;

    /// <summary>Linear volume in [0, 1] before the group's gain.</summary>
    public float Volume { get; init; } = 1f;

    public bool Loop { get; init; }

    /// <summary>Name of the mixer group, e.g. <see cref="AudioMixer.EFFECTS_GROUP"/>.</summary>
    public string Group { get; init; } = AudioMixer.EFFECTS_GROUP;
}
