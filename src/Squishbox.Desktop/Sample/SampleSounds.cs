/*
 * Computes two short clips sample by sample at one shared rate; each call fills a new float buffer
 * and wraps it in an AudioClip, so nothing is cached here.
 */
using Squishbox.Engine.Audio;

namespace Squishbox.Desktop.Sample;

/// <summary>The sample's sounds, synthesised: a soft button blip and a squishy slap.</summary>
public static class SampleSounds
{
    private const int RATE = 44100;

    public static AudioClip Blip()
    {
        var samples = new float[RATE * 12 / 100];
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / samples.Length;
            // Phase is summed step by step because the pitch climbs from 660 to 1100 Hz;
            // multiplying the changing pitch by elapsed time would sweep too far.
            phase += 2 * Math.PI * (660 + 440 * t) / RATE;
            samples[i] = (float)(Math.Sin(phase) * Math.Pow(1 - t, 2) * 0.5);
        }

        return AudioClip.FromSamples("blip", samples, RATE);
    }

    public static AudioClip Slap()
    {
        var samples = new float[RATE * 22 / 100];
        // The fixed seed repeats the same noise on every call.
        var random = new Random(7);
        var low = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / samples.Length;
            low += (random.NextDouble() * 2 - 1 - low) * 0.18;
            // Pitch falls from 140 Hz towards 0, since the phase grows with i * (1 - 0.5 * t).
            var thump = Math.Sin(2 * Math.PI * 140 * i / RATE * (1 - 0.5 * t));
            samples[i] = (float)((low * 0.9 + thump * 0.6) * Math.Exp(-t * 9));
        }

        return AudioClip.FromSamples("slap", samples, RATE);
    }
}
