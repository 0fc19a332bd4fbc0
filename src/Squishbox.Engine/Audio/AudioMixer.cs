namespace Squishbox.Engine.Audio;

/// <summary>
/// Mixer groups with volumes in decibels, and parameters exposed by name that drive a group's
/// volume, as the phone engine's mixer asset offers them. The default mixer has "Master" with
/// the children "Music" (parameter "musicVol") and "Effects" (parameter "sfxVol"); -80 dB is
/// treated as silence.
/// </summary>
public sealed class AudioMixer
{
    public const string MASTER_GROUP = "Master";
    public const string MUSIC_GROUP = "Music";
    public const string EFFECTS_GROUP = "Effects";
    public const string kMusicVolume = "musicVol";
    public const string kEffectsVolume = "sfxVol";
    public const float MIN_DECIBELS = -80f;
    public const float MAX_DECIBELS = 20f;

    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerGroup> _parameters = new(StringComparer.Ordinal);

    public AudioMixer()
    {
        Master = new AudioMixerGroup(MASTER_GROUP, null);
        _groups.Add(MASTER_GROUP, Master);
    }

    public AudioMixerGroup Master { get; }

    /// <summary>Increases on every volume change so devices re-apply gains only when needed.</summary>
    public int Version { get; private set; }

    /// <summary>The mixer the game's audio configuration expects.</summary>
    public static AudioMixer CreateDefault()
    {
        var mixer = new AudioMixer();
        mixer.AddGroup(MUSIC_GROUP, kMusicVolume);
        mixer.AddGroup(EFFECTS_GROUP, kEffectsVolume);
        return mixer;
    }

    /// <summary>Adds a child of the master group, optionally exposing its volume as <paramref name="parameter"/>.</summary>
    public AudioMixerGroup AddGroup(string name, string? parameter = null)
    {
        if (_groups.ContainsKey(name))
            throw new ArgumentException($"Mixer group '{name}' exists already", nameof(name));
        if (parameter is not null && _parameters.ContainsKey(parameter))
            throw new ArgumentException($"Mixer parameter '{parameter}' exists already", nameof(parameter));
        var group = new AudioMixerGroup(name, Master);
        _groups.Add(name, group);
        if (parameter is not null)
            _parameters.Add(parameter, group);
        return group;
    }

    /// <summary>The group called <paramref name="name"/>; unknown names play through the master group.</summary>
    public AudioMixerGroup GetGroup(string name) => _groups.GetValueOrDefault(name, Master);

    /// <summary>Sets an exposed parameter in decibels, clamped to the mixer's range; false when no such parameter exists.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!_parameters.TryGetValue(parameter, out var group) || float.IsNaN(decibels))
            return false;
        group.Decibels = Math.Clamp(decibels, MIN_DECIBELS, MAX_DECIBELS);
        Version++;
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false when no such parameter exists.</summary>
    public bool GetFloat(string parameter, out float decibels)
    {
        if (_parameters.TryGetValue(parameter, out var group))
        {
            decibels = group.Decibels;
            return true;
        }

        decibels = 0f;
        return false;
    }

    /// <summary>Linear gain of <paramref name="decibels"/>; the minimum and anything below it are silence.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels <= MIN_DECIBELS ? 0f : MathF.Pow(10f, decibels / 20f);
}
