using Squishbox.Engine.Audio;

namespace Squishbox.Game.Tests.Fakes;

/// <summary>An audio device whose sources record what they were asked to do.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    public List<RecordingAudioSource> Sources { get; } = [];

    public bool IsAvailable => true;

    public AudioMixer Mixer { get; } = AudioMixer.CreateDefault();

    public IAudioSource CreateSource(AudioSourceTemplate template)
    {
        var source = new RecordingAudioSource(template);
        Sources.Add(source);
        return source;
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
