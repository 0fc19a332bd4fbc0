namespace Squishbox.Services.Dashboard.Statistics;

/// <summary>
/// A variant's conversion against the first variant's: the difference of the shares with a 95 %
/// interval (unpooled), and a two-sided two-proportion z-test (pooled under "no difference")
/// that decides significance at 5 %.
/// </summary>
public sealed record Comparison
{
    /// <summary>Fewer installations than this in either variant is too small a sample.</summary>
    public const int MINIMUM_TRIALS = 30;

    /// <summary>Fewer expected conversions (or non-conversions) than this in either variant is too small a sample.</summary>
    public const double MINIMUM_EXPECTED = 5;

    public const double SIGNIFICANCE = 0.05;

    private Comparison(double difference, ConfidenceInterval interval, double pValue, Verdict verdict)
    {
        Difference = difference;
        Interval = interval;
        PValue = pValue;
        Verdict = verdict;
    }

    /// <summary>The variant's share minus the first variant's.</summary>
    public double Difference { get; }

    public ConfidenceInterval Interval { get; }

    public double PValue { get; }

    public Verdict Verdict { get; }

    public static Comparison Of(Proportion baseline, Proportion variant)
    {
        var difference = variant.Estimate - baseline.Estimate;
        var spread = baseline.Trials == 0 || variant.Trials == 0
            ? double.PositiveInfinity
            : Math.Sqrt(Variance(baseline) + Variance(variant));
        var interval = new ConfidenceInterval(
            Math.Max(-1, difference - Distributions.Z95 * spread), Math.Min(1, difference + Distributions.Z95 * spread));

        var trials = baseline.Trials + variant.Trials;
        var pooled = trials == 0 ? 0 : (double)(baseline.Successes + variant.Successes) / trials;
        var pooledSpread = trials == 0 ? 0 : Math.Sqrt(pooled * (1 - pooled) * (1.0 / baseline.Trials + 1.0 / variant.Trials));
        var pValue = pooledSpread is 0 or double.NaN or double.PositiveInfinity
            ? 1
            : Distributions.NormalTwoSided(difference / pooledSpread);

        var verdict = IsTooSmall(baseline, pooled) || IsTooSmall(variant, pooled) ? Verdict.SampleTooSmall
            : pValue >= SIGNIFICANCE ? Verdict.NotSignificant
            : difference > 0 ? Verdict.Better
            : Verdict.Worse;
        return new Comparison(difference, interval, pValue, verdict);
    }

    private static double Variance(Proportion share) => share.Estimate * (1 - share.Estimate) / share.Trials;

    private static bool IsTooSmall(Proportion share, double pooled) =>
        share.Trials < MINIMUM_TRIALS
        || share.Trials * pooled < MINIMUM_EXPECTED
        || share.Trials * (1 - pooled) < MINIMUM_EXPECTED;
}
