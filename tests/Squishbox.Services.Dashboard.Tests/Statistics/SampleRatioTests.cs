/*
 * Covers the two steps of a sample ratio check: VariantShares turns configured weights into
 * expected shares, and SampleRatioCheck compares observed installation counts with such shares.
 */
using Squishbox.Services.Dashboard.Statistics;

namespace Squishbox.Services.Dashboard.Tests.Statistics;

public sealed class SampleRatioTests
{
    /// <summary>
    /// Unset and zero weights split what the set ones leave: with 40 set, the other two get (100 -
    /// 40) / 2 = 30 each.
    /// </summary>
    public static TheoryData<double?[], double[]> Weights => new()
    {
        { [50.0, 50.0], [0.5, 0.5] },
        { [null, null], [0.5, 0.5] },
        { [0.0, 0.0, 40.0], [0.3, 0.3, 0.4] },
        // Under 100 in sum: draws above the total fall to the last variant.
        { [20.0, 30.0], [0.2, 0.8] },
        // Over 100 in sum: the later variants cannot be drawn.
        { [80.0, 40.0], [0.8, 0.2] },
        { [60.0, 60.0, 10.0], [0.6, 0.4, 0.0] },
        { [], [] },
    };

    [Theory]
    [MemberData(nameof(Weights))]
    public void Shares_follow_the_clients_weighted_draw(double?[] weights, double[] expected)
    {
        var shares = VariantShares.FromWeights(weights);

        Assert.Equal(expected.Length, shares.Length);
        for (var i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], shares[i], 10);
    }

    /// <summary>
    /// With 5000 expected on each side, the chi-square sums are 4 for 5100 to 4900 and 16 for 5200
    /// to 4800, so the threshold must lie between them.
    /// </summary>
    [Theory]
    [InlineData(5000, 5000, false)]
    [InlineData(5100, 4900, false)]
    [InlineData(5200, 4800, true)]
    [InlineData(3, 1, false)]
    public void Mismatch_is_flagged_only_when_the_split_is_implausible(long first, long second, bool mismatch)
    {
        Assert.Equal(mismatch, SampleRatioCheck.Of([first, second], [0.5, 0.5]).HasMismatch);
    }

    [Fact]
    public void Installations_in_a_variant_that_cannot_be_drawn_are_a_mismatch()
    {
        // The third share expects zero installations, so even one is a mismatch, while a count of
        // zero must not be.
        var check = SampleRatioCheck.Of([600, 400, 1], [0.6, 0.4, 0.0]);

        Assert.True(check.HasMismatch);
        Assert.False(SampleRatioCheck.Of([600, 400, 0], [0.6, 0.4, 0.0]).HasMismatch);
    }

    [Fact]
    public void Unequal_weights_are_checked_against_their_own_shares()
    {
        Assert.False(SampleRatioCheck.Of([9000, 1000], [0.9, 0.1]).HasMismatch);
        Assert.True(SampleRatioCheck.Of([5000, 5000], [0.9, 0.1]).HasMismatch);
    }
}
