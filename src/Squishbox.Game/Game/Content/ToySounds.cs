using Squishbox.Engine.Audio;

namespace Game.Content;

/// <summary>The level's sounds, synthesised: a rubbery, pitch-bent stretch, a short wet slap and a soft music loop.</summary>
public static class ToySounds
{
    public const int RATE = 44100;

    /// <summary>About 0.7 s of a rubber band being pulled: a buzzy tone bending up with a wobble, filtered soft.</summary>
    public static AudioClip Stretch()
    {
        var samples = new float[RATE * 7 / 10];
        var phase = 0.0;
        var low = 0.0;
        var random = new Random(11);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / RATE;
            var u = (double)i / samples.Length;
            var frequency = 150 + 150 * Math.Pow(u, 0.7) + 9 * Math.Sin(2 * Math.PI * 7 * t);
            phase += frequency / RATE;
            var saw = 2 * (phase - Math.Floor(phase + 0.5));
            var squeak = Math.Sin(2 * Math.PI * phase * 3) * 0.25;
            var grit = (random.NextDouble() * 2 - 1) * 0.05;
            low += (saw + squeak + grit - low) * 0.12;
            var envelope = Math.Min(1, t / 0.03) * Math.Pow(1 - u, 1.4);
            samples[i] = (float)(low * envelope * 0.55);
        }

        return AudioClip.FromSamples("stretch", samples, RATE);
    }

    /// <summary>About 0.18 s: a dull thump falling in pitch under a burst of filtered noise that bubbles off.</summary>
    public static AudioClip Slap()
    {
        var samples = new float[RATE * 18 / 100];
        var random = new Random(7);
        var low = 0.0;
        var band = 0.0;
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / RATE;
            var u = (double)i / samples.Length;
            var noise = random.NextDouble() * 2 - 1;
            low += (noise - low) * 0.25;
            band += (low - band) * 0.5;
            phase += (120 - 60 * u) / RATE;
            var thump = Math.Sin(2 * Math.PI * phase) * Math.Exp(-t * 30);
            var wet = Math.Sin(2 * Math.PI * (900 - 500 * u) * t) * Math.Exp(-t * 45) * 0.25;
            var hit = (low - band) * Math.Exp(-t * 38) * 1.6;
            samples[i] = (float)Math.Clamp((thump * 0.8 + hit + wet) * Math.Min(1, t / 0.002), -1, 1);
        }

        return AudioClip.FromSamples("slap", samples, RATE);
    }

    /// <summary>
    /// Eight bars at 96 beats per minute: a soft pad on four chords and a slow pentatonic pluck
    /// melody. Every note ends inside the loop, so it repeats without a click.
    /// </summary>
    public static AudioClip Music()
    {
        const double BEAT = 60.0 / 96;
        const int BARS = 8;
        var length = (int)(BEAT * 4 * BARS * RATE);
        List<Note> notes = [];
        double[][] chords = [[261.63, 329.63, 392.00], [220.00, 261.63, 329.63], [174.61, 220.00, 261.63], [196.00, 246.94, 293.66]];
        for (var bar = 0; bar < BARS; bar++)
        {
            var chord = chords[bar % chords.Length];
            foreach (var f in chord)
                notes.Add(new Note(bar * 4 * BEAT, 4 * BEAT, f / 2, 0.05, Attack: 0.6, Pluck: false));
        }

        double[] scale = [523.25, 587.33, 659.25, 783.99, 880.00];
        int[] melody = [0, 2, 4, 2, 3, 1, 2, -1, 4, 3, 2, 0, 1, 2, 0, -1];
        for (var step = 0; step < BARS * 2; step++)
        {
            var note = melody[step % melody.Length];
            if (note >= 0)
                notes.Add(new Note(step * 2 * BEAT, 1.6 * BEAT, scale[note], 0.09, Attack: 0.01, Pluck: true));
        }

        // Summed a block at a time, each sample's notes in the same order, so the loop is the same
        // to the bit without a second buffer as long as the whole clip.
        var result = new float[length];
        var block = new double[MUSIC_BLOCK];
        for (var from = 0; from < length; from += MUSIC_BLOCK)
        {
            var count = Math.Min(MUSIC_BLOCK, length - from);
            Array.Clear(block);
            foreach (var note in notes)
                note.AddTo(block.AsSpan(0, count), from, length);
            for (var i = 0; i < count; i++)
                result[from + i] = (float)Math.Tanh(block[i]);
        }

        return AudioClip.Adopt("music", result, RATE);
    }

    /// <summary>About 40 ms of a soft wooden tick: a falling tone with a fast decay.</summary>
    public static AudioClip Click()
    {
        var samples = new float[RATE * 4 / 100];
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / RATE;
            phase += (1800 - 9000 * t) / RATE;
            samples[i] = (float)(Math.Sin(2 * Math.PI * phase) * Math.Exp(-t * 140) * Math.Min(1, t / 0.001) * 0.6);
        }

        return AudioClip.FromSamples("click", samples, RATE);
    }

    /// <summary>About 1.2 s of a bright rising chime: three bell notes of a major chord, overlapping.</summary>
    public static AudioClip Chime()
    {
        var samples = new double[RATE * 12 / 10];
        double[] notes = [784.0, 987.8, 1318.5];
        for (var n = 0; n < notes.Length; n++)
        {
            var first = (int)(n * 0.09 * RATE);
            for (var i = first; i < samples.Length; i++)
            {
                var t = (double)(i - first) / RATE;
                var bell = Math.Sin(2 * Math.PI * notes[n] * t) + 0.35 * Math.Sin(2 * Math.PI * notes[n] * 2.76 * t) * Math.Exp(-t * 9);
                samples[i] += bell * Math.Exp(-t * 3.2) * Math.Min(1, t / 0.004) * 0.28;
            }
        }

        var result = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
            result[i] = (float)Math.Tanh(samples[i]);
        return AudioClip.FromSamples("chime", result, RATE);
    }

    /// <summary>The medal's chime, on the effects group.</summary>
    public static AudioSourceTemplate ChimeSource() => new() { Clip = Chime(), Volume = 0.8f, Group = AudioMixer.EFFECTS_GROUP };

    /// <summary>The tick every tapped control plays, on the effects group.</summary>
    public static AudioSourceTemplate ClickSource() => new() { Clip = Click(), Volume = 0.5f, Group = AudioMixer.EFFECTS_GROUP };

    /// <summary>The two sources the level's sound manager makes, on the effects group.</summary>
    public static AudioSourceTemplate StretchSource() => new() { Clip = Stretch(), Volume = 0.7f, Group = AudioMixer.EFFECTS_GROUP };

    public static AudioSourceTemplate SlapSource() => new() { Clip = Slap(), Volume = 0.9f, Group = AudioMixer.EFFECTS_GROUP };

    /// <summary>The background loop, on the music group.</summary>
    public static AudioSourceTemplate MusicSource() => new() { Clip = Music(), Volume = 0.35f, Loop = true, Group = AudioMixer.MUSIC_GROUP };

    private const int MUSIC_BLOCK = 4096;

    // One note of the music: its samples' sum into the part of the clip that starts at sample
    // blockStart; the note's own length is cut at the clip's end.
    private readonly record struct Note(double Start, double Duration, double Frequency, double Gain, double Attack, bool Pluck)
    {
        public void AddTo(Span<double> block, int blockStart, int clipLength)
        {
            var first = (int)(Start * RATE);
            var count = Math.Min((int)(Duration * RATE), clipLength - first);
            var from = Math.Max(0, blockStart - first);
            var to = Math.Min(count, blockStart + block.Length - first);
            for (var i = from; i < to; i++)
            {
                var t = (double)i / RATE;
                var u = (double)i / count;
                var envelope = Math.Min(1, t / Attack) * (Pluck ? Math.Exp(-t * 3.5) : Math.Sin(Math.PI * u));
                var tone = Math.Sin(2 * Math.PI * Frequency * t) + 0.3 * Math.Sin(2 * Math.PI * Frequency * 2 * t) * (Pluck ? Math.Exp(-t * 6) : 0.4);
                // Fade the last 5 ms, so a note cut at the loop's end does not click.
                var tail = Math.Min(1, (count - i) / (0.005 * RATE));
                block[first + i - blockStart] += tone * envelope * Gain * tail;
            }
        }
    }
}
