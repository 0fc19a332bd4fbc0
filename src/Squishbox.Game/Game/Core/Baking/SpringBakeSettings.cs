namespace Game.Core.Baking;

/// <summary>
/// What the baker needs to know about the body that will use the table. The spring multiplier is
/// derived from the stiffness a spring may add within one step (see <see cref="StepStiffness"/>).
/// </summary>
public sealed record SpringBakeSettings
{
    /// <summary>The body's spring force.</summary>
    public float SpringForce { get; init; } = 3000f;

    /// <summary>The fixed step's duration in seconds.</summary>
    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>
    /// Spring force × step² × the largest pull per unit displacement, for the stiffest
    /// (neighbour-against-neighbour) mode. The damped step stays stable below about 4; at 1 the
    /// stiffest mode turns about 60° per step, which reads as a soft wobble, not a flicker.
    /// </summary>
    public float StepStiffness { get; init; } = 1f;

    /// <summary>
    /// Also tie every vertex to its neighbours' neighbours. The longer springs spread a pull over
    /// a wider patch, so a touch raises a rounded bump instead of a spike, and they resist the
    /// sharp bend between two rings, which keeps creases and craters shallow.
    /// </summary>
    public bool SecondRing { get; init; }

    /// <summary>The weight of a second-ring spring against a first-ring one.</summary>
    public float SecondRingWeight { get; init; } = 1f;

    /// <summary>
    /// When set, every vertex's second-ring springs pull the other way (a negative weight), sized
    /// so that they cancel this share of the first ring's tension over long distances. What is
    /// left resists bending of the displacement rather than stretch, so a pull spreads over a
    /// wide base instead of piling up at the rim of the touched patch. Above 1 the table loses
    /// its tension and buckles; <see cref="SecondRingWeight"/> is then ignored.
    /// </summary>
    public float? Bending { get; init; }

    /// <summary>Vertices closer than this fraction of the mesh's size count as one point.</summary>
    public float WeldTolerance { get; init; } = 1e-5f;

    /// <summary>
    /// Each neighbour adds up to m along the spring and the pull is averaged over the springs
    /// plus the anchor, so the stiffest mode pulls up to 2m per unit: m = stiffness / (2 F dt²),
    /// never more than 1.
    /// </summary>
    public float Multiplier()
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(SpringForce);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(FixedDeltaTime);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(StepStiffness);
        return MathF.Min(1f, StepStiffness / (2f * SpringForce * FixedDeltaTime * FixedDeltaTime));
    }
}
