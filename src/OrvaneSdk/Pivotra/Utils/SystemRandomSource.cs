namespace OrvaneSdk.Pivotra.Utils;

/// <summary>Draws from a <see cref="Random"/>; both ends of the range can come up.</summary>
public sealed class SystemRandomSource : IRandomSource
{
    // 2^24 steps: every step is exactly representable in a float, and the top one is 1 itself.
    private const int STEPS = 1 << 24;

    private readonly Random _random;

    public SystemRandomSource(Random? random = null) => _random = random ?? Random.Shared;

    public float Range(float min, float max) => min + (max - min) * (_random.Next(STEPS + 1) / (float)STEPS);
}
