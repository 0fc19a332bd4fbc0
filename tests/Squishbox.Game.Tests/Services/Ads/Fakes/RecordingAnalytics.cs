using Configs.Squishes;
using Services.Analytics;

namespace Squishbox.Game.Tests.Services.Ads.Fakes;

/// <summary>Keeps the (category, action) of every event; fails on parameters, which no ad event carries.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    public List<(string Category, string Action)> Events { get; } = [];

    public Task Bootstrap() => Task.CompletedTask;

    public void TrackEvent(string category, string action, OrderedDictionary<string, object>? parameters, OrderedDictionary<string, object>? options)
    {
        Assert.Null(parameters);
        Assert.Null(options);
        Events.Add((category, action));
    }

    public void TrackItemEvent(SquishesCategory category, SquishConfig config, string action, OrderedDictionary<string, object>? parameters) =>
        throw new NotSupportedException("The ads never report item events");

    public IEnumerable<string> Actions(string category) => Events.Where(e => e.Category == category).Select(e => e.Action);
}
