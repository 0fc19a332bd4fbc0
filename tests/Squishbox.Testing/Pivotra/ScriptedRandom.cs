using OrvaneSdk.Pivotra.Utils;

namespace Squishbox.Testing.Pivotra;

/// <summary>Hands out the draws the test chose, in order, as positions in the asked range.</summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<float> _draws;

    /// <param name="draws">Each draw as the value itself: 0..100 for variant draws, 0..1 for the percentage draw.</param>
    public ScriptedRandom(params float[] draws) => _draws = new Queue<float>(draws);

    public int Remaining => _draws.Count;

    public float Range(float min, float max) =>
        _draws.TryDequeue(out var draw) ? draw : throw new InvalidOperationException("No draw left");
}
