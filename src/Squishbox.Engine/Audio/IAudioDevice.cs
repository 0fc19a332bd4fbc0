using Squishbox.Engine.Runtime;

namespace Squishbox.Engine.Audio;

/// <summary>
/// The platform's sound output. It never throws for a missing or failing device: it warns once
/// and stays silent, and its sources still keep their state, so the game behaves the same with
/// and without sound. Called on the main thread; register it with the host's updatables so
/// <see cref="IUpdatable.Update"/> runs once per frame.
/// </summary>
public interface IAudioDevice : IUpdatable, IDisposable
{
    /// <summary>False when sound cannot be heard (no device, or the silent device).</summary>
    bool IsAvailable { get; }

    /// <summary>The groups and decibel parameters every source's volume passes through.</summary>
    AudioMixer Mixer { get; }

    /// <summary>A new source from <paramref name="template"/>; the caller disposes it.</summary>
    IAudioSource CreateSource(AudioSourceTemplate template);
}
