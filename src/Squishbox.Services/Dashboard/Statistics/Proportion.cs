namespace Squishbox.Services.Dashboard.Statistics;

/// <summary>
/// A share of trials that succeeded (installations that converted out of those assigned), with
/// a 95 % Wilson score interval: unlike the textbook normal interval it stays inside [0, 1] and
/// keeps its coverage for small samples and shares near 0 or 1.
/// </summary>
public readonly record struct Proportion
{
    public Proportion(long successes, long trials)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(successes);
        ArgumentOutOfRangeException.ThrowIfLessThan(trials, successes);
        Successes = successes;
        Trials = trials;
    }

    public long Successes { get; }

    public long Trials { get; }

    /// <summary>The observed share; 0 when there were no trials.</summary>
    public double Estimate => Trials == 0 ? 0 : (double)Successes / Trials;

    /// <summary>The 95 % interval; all of [0, 1] when there were no trials.</summary>
    public ConfidenceInterval Interval
    {
        get
        {
            if (Trials == 0)
                return new ConfidenceInterval(0, 1);
            const double z = Distributions.Z95;
            double n = Trials, p = Estimate;
            var denominator = 1 + z * z / n;
            var centre = (p + z * z / (2 * n)) / denominator;
            var half = z / denominator * Math.Sqrt(p * (1 - p) / n + z * z / (4 * n * n));
            return new ConfidenceInterval(Math.Max(0, centre - half), Math.Min(1, centre + half));
        }
    }
}
