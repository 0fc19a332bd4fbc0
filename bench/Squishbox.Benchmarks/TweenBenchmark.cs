/*
 * Compares stepping three hosts by one sixtieth of a second: one without tweens, one with separate
 * tweens and one with the same number grouped into sequences. Setup prepares all three through
 * MakeHost and MakeTween, and each benchmark steps only its own host.
 */
using BenchmarkDotNet.Attributes;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Tweens;

namespace Squishbox.Benchmarks;

/// <summary>One frame of the host with 1,000 running tweens, against the same frame with none.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TweenBenchmark
{
    private const int TWEENS = 1_000;
    private const int SEQUENCE_LENGTH = 10;
    private const double FRAME = 1.0 / 60;
    // Long enough that no tween finishes however many frames the benchmark runs.
    private const float DURATION = 1e9f;

    private static readonly Ease[] EASES = [Ease.OutQuad, Ease.OutBounce, Ease.Linear, Ease.InOutSine, Ease.OutBack];

    /// <summary>
    /// The separate and the sequenced tweens write to the same slots, which is harmless to the
    /// timing because a benchmark steps one host at a time.
    /// </summary>
    private readonly float[] _values = new float[TWEENS];
    private HeadlessHost _empty = null!;
    private HeadlessHost _single = null!;
    private HeadlessHost _sequenced = null!;

    [GlobalSetup]
    public void Setup()
    {
        // This host has a runner too, so the baseline includes the cost of updating an empty one.
        _empty = MakeHost(out _);

        _single = MakeHost(out var runner);
        for (var i = 0; i < TWEENS; i++)
            MakeTween(runner, i).OnUpdate(static () => { });

        _sequenced = MakeHost(out runner);
        // Makes 100 sequences of 10; tween 4 of sequence 3 gets index 34.
        for (var s = 0; s < TWEENS / SEQUENCE_LENGTH; s++)
        {
            var sequence = runner.Sequence();
            for (var i = 0; i < SEQUENCE_LENGTH; i++)
                sequence.Join(MakeTween(runner, s * SEQUENCE_LENGTH + i));
        }

        // One frame is run in advance to keep the tweens' first update out of the measurement.
        _single.Step(FRAME);
        _sequenced.Step(FRAME);
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutTweens() => _empty.Step(FRAME);

    [Benchmark]
    public void FrameWith1000Tweens() => _single.Step(FRAME);

    [Benchmark]
    public void FrameWith1000TweensIn100Sequences() => _sequenced.Step(FRAME);

    private static HeadlessHost MakeHost(out TweenRunner runner)
    {
        var log = new MemoryLog();
        var host = new HeadlessHost(log);
        runner = new TweenRunner(host.Host.Time, host.Host.Dispatcher, log);
        host.Host.Updatables.Add(runner);
        host.Step(0);
        return host;
    }

    /// <summary>
    /// Eases rotate by index, so index 7 takes the third, Linear, and each ease drives a fifth of
    /// the tweens.
    /// </summary>
    private ValueTween<float> MakeTween(TweenRunner runner, int index) =>
        runner.To(() => _values[index], v => _values[index] = v, 1f, DURATION).SetEase(EASES[index % EASES.Length]);
}
