using Squishbox.Engine.Runtime;

namespace Squishbox.Engine.Audio;

/// <summary>
/// A device that plays nothing but keeps every source's state as a real one would: a source
/// plays for its clip's duration divided by its pitch, a looping one until stopped. Headless
/// runs, tests and machines without a sound device use it.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly IClock _clock;

    public SilentAudioDevice(IClock clock, AudioMixer? mixer = null)
    {
        _clock = clock;
        Mixer = mixer ?? AudioMixer.CreateDefault();
    }

    public bool IsAvailable => false;

    public AudioMixer Mixer { get; }

    public IAudioSource CreateSource(AudioSourceTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return new SilentAudioSource(template, _clock);
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
