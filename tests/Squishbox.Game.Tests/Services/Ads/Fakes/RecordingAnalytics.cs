using Configs.Squishes;
using Services.Analytics;

namespace Squishbox.Game.Tests.Services.Ads.Fakes;

/// <summary>Keeps the (category, action) of every event and its parameters; fails on options, which no ad event carries.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    public List<(string Category, string Action)> Events { get; } = [];

    /// <summary>The parameters of each event of <see cref="Events"/>, at the same place.</summary>
    public List<OrderedDictionary<string, object>?> Parameters { get; } = [];

    public Task Bootstrap() => Task.CompletedTask;

    public void TrackEvent(string category, string action, OrderedDictionary<string, object>? parameters, OrderedDictionary<string, object>? options)
    {
        Assert.Null(options);
        Events.Add((category, action));
        Parameters.Add(parameters);
    }

    public void TrackItemEvent(SquishesCategory category, SquishConfig config, string action, OrderedDictionary<string, object>? parameters) =>
        throw new NotSupportedException("The ads never report item events");

    public void Clear()
    {
        Events.Clear();
        Parameters.Clear();
    }

    public IEnumerable<string> Actions(string category) => Events.Where(e => e.Category == category).Select(e => e.Action);
}
