/*
 * Keeps item events as lines of text for comparison and drops other events.
 */
using Configs.Squishes;
using Services.Analytics;

namespace Squishbox.Game.Tests.Services.Squishes;

internal sealed class FakeAnalytics : IAnalyticsService
{
    public List<string> ItemEvents { get; } = [];

    public Task Bootstrap() => Task.CompletedTask;

    public void TrackEvent(string category, string action, OrderedDictionary<string, object>? parameters, OrderedDictionary<string, object>? options)
    {
    }

    /// <summary>
    /// A null parameter set counts as 0, so a medal without parameters reads "a/a1 medal_received
    /// 0".
    /// </summary>
    public void TrackItemEvent(SquishesCategory category, SquishConfig config, string action, OrderedDictionary<string, object>? parameters) =>
        ItemEvents.Add($"{category.Alias}/{config.Alias} {action} {parameters?.Count ?? 0}");
}
