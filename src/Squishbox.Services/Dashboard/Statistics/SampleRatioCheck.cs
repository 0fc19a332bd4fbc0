namespace Squishbox.Services.Dashboard.Statistics;

/// <summary>
/// Whether the installations assigned to each variant fit the configured shares (Pearson's
/// chi-square goodness of fit). A mismatch means the assignment or its reporting is broken, and
/// the experiment's conversions cannot be trusted whatever they say.
/// </summary>
public sealed record SampleRatioCheck
{
    /// <summary>The customary threshold: a real experiment runs the check often, so it must rarely cry wolf.</summary>
    public const double THRESHOLD = 0.001;

    private SampleRatioCheck(double chiSquare, double pValue, bool hasMismatch)
    {
        ChiSquare = chiSquare;
        PValue = pValue;
        HasMismatch = hasMismatch;
    }

    public double ChiSquare { get; }

    public double PValue { get; }

    public bool HasMismatch { get; }

    public static SampleRatioCheck Of(IReadOnlyList<long> assignments, IReadOnlyList<double> expectedShares)
    {
        ArgumentNullException.ThrowIfNull(assignments);
        ArgumentNullException.ThrowIfNull(expectedShares);
        if (assignments.Count != expectedShares.Count)
            throw new ArgumentException("One expected share per variant is needed", nameof(expectedShares));
        var total = assignments.Sum();
        double chiSquare = 0;
        var categories = 0;
        var impossible = false;
        for (var i = 0; i < assignments.Count; i++)
        {
            var expected = total * expectedShares[i];
            if (expected <= 0)
            {
                // A variant that cannot be drawn yet has installations: nothing else explains that.
                impossible |= assignments[i] > 0;
                continue;
            }
            var gap = assignments[i] - expected;
            chiSquare += gap * gap / expected;
            categories++;
        }
        if (impossible)
            return new SampleRatioCheck(double.PositiveInfinity, 0, true);
        var pValue = categories < 2 ? 1 : Distributions.ChiSquareSurvival(chiSquare, categories - 1);
        return new SampleRatioCheck(chiSquare, pValue, pValue < THRESHOLD);
    }
}
