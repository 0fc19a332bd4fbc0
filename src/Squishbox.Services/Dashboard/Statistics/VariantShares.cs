namespace Squishbox.Services.Dashboard.Statistics;

/// <summary>
/// The share of joining installations each variant should receive, from the configured weights
/// as the client draws them: a weight of none or 0 takes an equal part of what the weighted
/// variants leave, a draw above the running total falls to the last variant, and weights past
/// 100 in sum leave the later variants unreachable.
/// </summary>
public static class VariantShares
{
    public static double[] FromWeights(IReadOnlyList<double?> weights)
    {
        ArgumentNullException.ThrowIfNull(weights);
        var shares = new double[weights.Count];
        if (shares.Length == 0)
            return shares;
        var weighted = weights.Where(w => w is not null and not 0).ToList();
        var unweighted = shares.Length - weighted.Count;
        var equalPart = unweighted > 0 ? (100 - weighted.Sum(w => w!.Value)) / unweighted : 0;
        double previous = 0;
        for (var i = 0; i < shares.Length; i++)
        {
            var total = previous + (weights[i] is { } w and not 0 ? w : equalPart);
            shares[i] = Math.Max(0, Math.Clamp(total, 0, 100) - Math.Clamp(previous, 0, 100)) / 100;
            previous = total;
        }
        shares[^1] += Math.Max(0, 100 - Math.Clamp(previous, 0, 100)) / 100;
        return shares;
    }
}
