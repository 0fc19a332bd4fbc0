/*
 * Checks the Wilson interval that Proportion derives from successes and trials, and the counts its
 * constructor refuses.
 */
using Squishbox.Services.Dashboard.Statistics;

namespace Squishbox.Services.Dashboard.Tests.Statistics;

public sealed class ProportionTests
{
    /// <summary>
    /// The rows fit z = 1.96: 0 of 10 gives an upper end of 3.84 / 13.84 = 0.2775, and zero trials
    /// give the whole range.
    /// </summary>
    [Theory]
    [InlineData(50, 100, 0.4038, 0.5962)]
    [InlineData(0, 10, 0.0, 0.2775)]
    [InlineData(10, 10, 0.7225, 1.0)]
    [InlineData(1, 1000, 0.00018, 0.00565)]
    [InlineData(0, 0, 0.0, 1.0)]
    public void Wilson_interval_stays_inside_zero_and_one_with_known_ends(long successes, long trials, double low, double high)
    {
        var interval = new Proportion(successes, trials).Interval;

        Assert.Equal(low, interval.Low, 4);
        Assert.Equal(high, interval.High, 4);
    }

    [Fact]
    public void More_successes_than_trials_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Proportion(11, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Proportion(-1, 10));
    }
}
