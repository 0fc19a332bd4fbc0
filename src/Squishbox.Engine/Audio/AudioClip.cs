namespace Squishbox.Engine.Audio;

/// <summary>
/// A sound as data: interleaved PCM samples in [-1, 1] that the game synthesises, or a file the
/// device decodes. A device turns a clip into its own sound once and shares it between sources.
/// </summary>
public sealed class AudioClip
{
    private readonly float[]? _samples;

    private AudioClip(string name, float[]? samples, int sampleRate, int channels, string? path)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        FilePath = path;
    }

    public string Name { get; }

    /// <summary>Samples per second per channel; 0 for a file clip until a device has decoded it.</summary>
    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>The file this clip is read from, or null for a sample clip.</summary>
    public string? FilePath { get; }

    /// <summary>The interleaved samples of a sample clip; empty for a file clip.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Length in seconds; 0 for a file clip, whose length only the device knows.</summary>
    public double Duration => _samples is null || SampleRate == 0 ? 0 : (double)_samples.Length / Channels / SampleRate;

    /// <summary>A clip of <paramref name="samples"/> (interleaved when stereo), copied.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        Check(samples, sampleRate, channels);
        return new AudioClip(name, samples.ToArray(), sampleRate, channels, null);
    }

    /// <summary>
    /// A clip of <paramref name="samples"/> themselves, not copied: for a long synthesised clip,
    /// whose maker hands its array over and never writes it again.
    /// </summary>
    public static AudioClip Adopt(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Check(samples, sampleRate, channels);
        return new AudioClip(name, samples, sampleRate, channels, null);
    }

    /// <summary>A clip read from a file (wav, ogg, mp3, flac) when a device first plays it.</summary>
    public static AudioClip FromFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new AudioClip(Path.GetFileNameWithoutExtension(path), null, 0, 0, path);
    }

    private static void Check(ReadOnlySpan<float> samples, int sampleRate, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), "Only mono and stereo clips are supported");
        if (samples.Length % channels != 0)
            throw new ArgumentException("The sample count must be a whole number of frames", nameof(samples));
    }
}
