using Raylib_cs;
using Squishbox.Engine.Audio;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Runtime;
using RL = Raylib_cs.Raylib;

namespace Squishbox.Engine.Raylib;

/// <summary>
/// Sound through raylib. Each clip is loaded once; every source plays its own alias of it, so
/// sources of one clip overlap instead of restarting each other. A clip that fails to load is
/// reported once and its sources are silent; without a device at all, <see cref="Create"/>
/// warns once and returns the silent device.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private readonly ILog _log;
    private readonly IClock _clock;
    private readonly Dictionary<AudioClip, Sound?> _sounds = [];
    private readonly List<RaylibAudioSource> _sources = [];
    private int _mixerVersion = -1;
    private bool _disposed;

    private RaylibAudioDevice(ILog log, IClock clock, AudioMixer mixer)
    {
        _log = log;
        _clock = clock;
        Mixer = mixer;
    }

    public bool IsAvailable => true;

    public AudioMixer Mixer { get; }

    /// <summary>Opens the default sound device; the silent device (after one warning) when there is none.</summary>
    public static IAudioDevice Create(ILog log, IClock clock, AudioMixer? mixer = null)
    {
        mixer ??= AudioMixer.CreateDefault();
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            log.Warning("No sound device could be opened; the game runs silent");
            return new SilentAudioDevice(clock, mixer);
        }

        return new RaylibAudioDevice(log, clock, mixer);
    }

    /// <summary>
    /// <see cref="Create"/> on a worker thread: the sound system needs no window, and opening a
    /// device (or finding there is none) can take a while, which the window's opening hides.
    /// </summary>
    public static Task<IAudioDevice> CreateInBackground(ILog log, IClock clock) => Task.Run(() => Create(log, clock));

    public IAudioSource CreateSource(AudioSourceTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var sound = SoundOf(template.Clip);
        if (sound is null)
            return new SilentAudioSource(template, _clock);
        var source = new RaylibAudioSource(this, template, RL.LoadSoundAlias(sound.Value));
        _sources.Add(source);
        return source;
    }

    public void Update()
    {
        var mixerChanged = _mixerVersion != Mixer.Version;
        _mixerVersion = Mixer.Version;
        for (var i = 0; i < _sources.Count; i++)
            _sources[i].Tick(mixerChanged);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        for (var i = _sources.Count - 1; i >= 0; i--)
            _sources[i].Dispose();
        foreach (var sound in _sounds.Values)
        {
            if (sound is not null)
                RL.UnloadSound(sound.Value);
        }

        _sounds.Clear();
        RL.CloseAudioDevice();
        _disposed = true;
    }

    internal float GainOf(string group) => Mixer.GetGroup(group).EffectiveGain;

    internal void Remove(RaylibAudioSource source) => _sources.Remove(source);

    // Null marks a clip that could not be loaded, so the warning is not repeated.
    private Sound? SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var known))
            return known;
        var sound = clip.FilePath is null ? FromSamples(clip) : RL.LoadSound(clip.FilePath);
        Sound? result = RL.IsSoundValid(sound) ? sound : null;
        if (result is null)
            _log.Warning($"Sound '{clip.Name}' could not be loaded; its sources are silent");
        _sounds[clip] = result;
        return result;
    }

    private static Sound FromSamples(AudioClip clip)
    {
        var samples = clip.Samples;
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
            pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(samples.Length / clip.Channels), // raylib counts frames here, despite the name
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            return RL.LoadSoundFromWave(wave);
        }
    }
}
