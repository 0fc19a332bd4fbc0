namespace Game.Core.Display;

/// <summary>How a toy's drawn surface is smoothed from the simulated one: see <see cref="DisplacementSmoother"/>.</summary>
public readonly record struct DisplaySmoothing(int Passes, float Strength)
{
    /// <summary>The toys' smoothing, chosen with the squeeze meter.</summary>
    public static DisplaySmoothing Toys { get; } = new(10, 16f);
}
