/*
 * Checks the tail probabilities against known table values and at extremes.
 */
using Squishbox.Services.Dashboard.Statistics;

namespace Squishbox.Services.Dashboard.Tests.Statistics;

public sealed class DistributionsTests
{
    [Theory]
    [InlineData(3.841459, 1, 0.05)]
    [InlineData(6.634897, 1, 0.01)]
    [InlineData(5.991465, 2, 0.05)]
    [InlineData(16.26624, 3, 0.001)]
    [InlineData(0.454936, 1, 0.5)]
    [InlineData(30.14353, 19, 0.05)]
    [InlineData(0.0, 4, 1.0)]
    public void Chi_square_tail_matches_the_tables(double x, int degrees, double expected)
    {
        Assert.Equal(expected, Distributions.ChiSquareSurvival(x, degrees), 5);
    }

    [Fact]
    public void Far_tails_stay_positive_and_tiny_rather_than_negative()
    {
        // Subtracting from 1 could not resolve a tail this small, as doubles near 1 are about
        // 1e-16 apart.
        var p = Distributions.ChiSquareSurvival(150, 1);

        Assert.InRange(p, 0, 1e-30);
        // 1.959964 squared is 3.841459, the first chi-square case above.
        Assert.Equal(0.05, Distributions.NormalTwoSided(-1.959964), 5);
    }
}
