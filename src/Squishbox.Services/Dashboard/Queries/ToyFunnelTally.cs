namespace Squishbox.Services.Dashboard.Queries;

/// <summary>
/// Sums "item_&lt;category&gt;_opened" and "item_&lt;category&gt;_medal_received" counts into one
/// funnel per category and toy, listed by category, then the most opened first.
/// </summary>
internal sealed class ToyFunnelTally
{
    private readonly Dictionary<(string Category, string Toy), (long Opened, long Medals)> _toys = [];

    public void Add(string eventName, string toy, long count)
    {
        var medal = eventName.EndsWith(GameEvents.MEDAL_SUFFIX, StringComparison.Ordinal);
        var suffix = medal ? GameEvents.MEDAL_SUFFIX : GameEvents.OPENED_SUFFIX;
        var key = (eventName[GameEvents.ITEM_PREFIX.Length..^suffix.Length], toy);
        var (opened, medals) = _toys.GetValueOrDefault(key);
        _toys[key] = medal ? (opened, medals + count) : (opened + count, medals);
    }

    public List<ToyFunnel> Funnels() =>
        _toys.Select(t => new ToyFunnel(t.Key.Category, t.Key.Toy, t.Value.Opened, t.Value.Medals))
            .OrderBy(t => t.Category, StringComparer.Ordinal).ThenByDescending(t => t.Opened).ThenBy(t => t.Toy, StringComparer.Ordinal).ToList();
}
