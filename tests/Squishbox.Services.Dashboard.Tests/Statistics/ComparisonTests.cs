/*
 * Tests Comparison.Of in three ways: verdicts for chosen counts, one result worked out by hand,
 * and error rates over simulated experiments. The first proportion is the baseline, and the second
 * is judged against it.
 */
using Squishbox.Services.Dashboard.Statistics;

namespace Squishbox.Services.Dashboard.Tests.Statistics;

public sealed class ComparisonTests
{
    /// <summary>
    /// 10 of 20 against 18 of 20 gives a z near 2.8, yet the arms are too small for a verdict. 1000
    /// against 997 mirrors 0 against 3: too few failures count like too few conversions.
    /// </summary>
    [Theory]
    [InlineData(500, 1000, 560, 1000, Verdict.Better)]
    [InlineData(500, 1000, 440, 1000, Verdict.Worse)]
    [InlineData(500, 1000, 520, 1000, Verdict.NotSignificant)]
    [InlineData(10, 20, 18, 20, Verdict.SampleTooSmall)]
    [InlineData(0, 1000, 3, 1000, Verdict.SampleTooSmall)]
    [InlineData(1000, 1000, 997, 1000, Verdict.SampleTooSmall)]
    [InlineData(0, 0, 5, 100, Verdict.SampleTooSmall)]
    public void Verdict_says_better_worse_undecided_or_too_small(long s1, long n1, long s2, long n2, Verdict expected)
    {
        Assert.Equal(expected, Comparison.Of(new Proportion(s1, n1), new Proportion(s2, n2)).Verdict);
    }

    [Fact]
    public void Difference_interval_and_p_value_match_a_worked_example()
    {
        // 50 % against 65 % of 100 each: pooled z = 2.146, unpooled half-width 1.96 × 0.0691.
        var result = Comparison.Of(new Proportion(50, 100), new Proportion(65, 100));

        // The last argument is decimal places: ten for a plain subtraction, three for figures
        // rounded by hand. The interval excludes 0, in agreement with a p-value under 0.05.
        Assert.Equal(0.15, result.Difference, 10);
        Assert.Equal(0.0319, result.PValue, 3);
        Assert.Equal(0.0146, result.Interval.Low, 3);
        Assert.Equal(0.2854, result.Interval.High, 3);
    }

    [Fact]
    public void Empty_arms_give_no_p_value_and_an_unbounded_interval_instead_of_NaN()
    {
        var result = Comparison.Of(new Proportion(0, 0), new Proportion(0, 0));

        Assert.Equal(1, result.PValue);
        // A difference of two proportions cannot leave −1 to 1, so this interval rules nothing
        // out.
        Assert.Equal(new ConfidenceInterval(-1, 1), result.Interval);
    }

    [Fact]
    public void Simulated_AA_experiments_are_significant_in_five_percent_of_runs()
    {
        // Both variants convert at the same true rate; every "significant" run is a false positive.
        const int runs = 4000, installations = 1000;
        const double trueRate = 0.2;
        var random = new Random(20261224);
        int significant = 0, covered = 0;
        for (var run = 0; run < runs; run++)
        {
            var first = Convert(random, installations, trueRate);
            var second = Convert(random, installations, trueRate);
            var result = Comparison.Of(first, second);
            if (result.Verdict is Verdict.Better or Verdict.Worse)
                significant++;
            // Only the first arm is checked, which gives one independent interval per run.
            if (first.Interval.Contains(trueRate))
                covered++;
        }

        // About 200 of 4,000 runs are expected, with a standard deviation near 14; the band of 160
        // to 240 is almost three deviations each way.
        Assert.InRange(significant / (double)runs, 0.04, 0.06);
        Assert.InRange(covered / (double)runs, 0.94, 0.96);
    }

    private static Proportion Convert(Random random, int installations, double rate)
    {
        var conversions = 0;
        // NextDouble stays below 1, so a rate of 0 converts nobody and a rate of 1 everybody.
        for (var i = 0; i < installations; i++)
            conversions += random.NextDouble() < rate ? 1 : 0;
        return new Proportion(conversions, installations);
    }
}
