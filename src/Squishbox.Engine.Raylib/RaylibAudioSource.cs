/*
 * Plays one clip through its own raylib alias: the setters pass pitch and volume on at once, while
 * the device's Tick restarts ended loops and reapplies volume after mixer changes.
 */
using Raylib_cs;
using Squishbox.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Squishbox.Engine.Raylib;

/// <summary>One raylib sound alias with the engine's source state; looping is done by restarting it.</summary>
internal sealed class RaylibAudioSource : IAudioSource
{
    private readonly RaylibAudioDevice _device;
    private readonly Sound _alias;
    private float _pitch;
    private float _volume;
    /// <summary>
    /// Stays true when a one-shot ends by itself, so IsPlaying also asks raylib.
    /// </summary>
    private bool _playing;
    private bool _disposed;

    public RaylibAudioSource(RaylibAudioDevice device, AudioSourceTemplate template, Sound alias)
    {
        _device = device;
        _alias = alias;
        Clip = template.Clip;
        Group = template.Group;
        Loop = template.Loop;
        Pitch = template.Pitch;
        // The setter reads _device and Group, so both must be assigned before this.
        Volume = template.Volume;
    }

    public AudioClip Clip { get; }

    public string Group { get; }

    public bool Loop { get; set; }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            // Only raylib gets the floor: a pitch of 0 reads back as 0 but plays at 0.01.
            if (!_disposed)
                RL.SetSoundPitch(_alias, MathF.Max(value, 0.01f));
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            ApplyVolume();
        }
    }

    /// <summary>
    /// A loop counts as playing even between its end and the Tick that restarts it.
    /// </summary>
    public bool IsPlaying => _playing && (Loop || RL.IsSoundPlaying(_alias));

    public void Play()
    {
        if (_disposed)
            return;
        _playing = true;
        RL.PlaySound(_alias);
    }

    public void Stop()
    {
        _playing = false;
        if (!_disposed)
            RL.StopSound(_alias);
    }

    public void Tick(bool mixerChanged)
    {
        if (mixerChanged)
            ApplyVolume();
        if (_playing && Loop && !RL.IsSoundPlaying(_alias))
            RL.PlaySound(_alias);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        // Must precede the flag, because Stop skips raylib once _disposed is set.
        Stop();
        _disposed = true;
        RL.UnloadSoundAlias(_alias);
        _device.Remove(this);
    }

    private void ApplyVolume()
    {
        // Volume 1.5 in a group with gain 0.5 gives 1 * 0.5 = 0.5.
        if (!_disposed)
            RL.SetSoundVolume(_alias, Math.Clamp(_volume, 0f, 1f) * _device.GainOf(Group));
    }
}
