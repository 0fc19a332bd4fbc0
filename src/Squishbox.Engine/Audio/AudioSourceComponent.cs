using Squishbox.Engine.Scenes;

namespace Squishbox.Engine.Audio;

/// <summary>
/// An audio source that lives on a scene object, as templates carry them. Its voice is made from
/// <see cref="Settings"/> by the injected <see cref="IAudioDevice"/>, so the component must be
/// created through a container; destroying the object stops and frees the voice.
/// </summary>
public sealed class AudioSourceComponent : Component, IAudioSource
{
    private IAudioSource? _voice;

    /// <summary>The clip and playback settings; set before the component is injected.</summary>
    public AudioSourceTemplate? Settings { get; set; }

    public AudioClip Clip => Voice.Clip;

    public string Group => Voice.Group;

    public float Pitch
    {
        get => Voice.Pitch;
        set => Voice.Pitch = value;
    }

    public float Volume
    {
        get => Voice.Volume;
        set => Voice.Volume = value;
    }

    public bool Loop
    {
        get => Voice.Loop;
        set => Voice.Loop = value;
    }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    private IAudioSource Voice => _voice
        ?? throw new InvalidOperationException($"The audio source on \"{SceneObject.Name}\" was not created through a container");

    /// <summary>A template of one object named <paramref name="name"/> carrying a source with <paramref name="settings"/>.</summary>
    public static ObjectTemplate CreateTemplate(string name, AudioSourceTemplate settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new ObjectTemplate(name, root => root.AddComponent<AudioSourceComponent>().Settings = settings);
    }

    public void Construct(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        _voice?.Dispose();
        _voice = device.CreateSource(Settings ?? throw new InvalidOperationException("An audio source needs its settings before injection"));
    }

    public void Play() => Voice.Play();

    public void Stop() => _voice?.Stop();

    public void Dispose()
    {
        _voice?.Dispose();
        _voice = null;
    }

    protected override void OnDestroy() => Dispose();
}
