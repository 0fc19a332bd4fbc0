/*
 * Makes random draws predictable by overriding only NextDouble; Next and the other inherited
 * members do not read the queue, so tested code must draw through NextDouble.
 */
namespace Squishbox.Platform.Desktop.Tests.Ads;

/// <summary>Gives the queued draws in order, then <see cref="Fallback"/>.</summary>
internal sealed class QueuedRandom : Random
{
    private readonly Queue<double> _draws = new();

    public double Fallback { get; set; } = 0.5;

    public void Enqueue(params double[] draws)
    {
        foreach (var draw in draws)
            _draws.Enqueue(draw);
    }

    public override double NextDouble() => _draws.TryDequeue(out var draw) ? draw : Fallback;
}
