using Configs.Squishes;

namespace Services.Analytics;

/// <summary>
/// Every analytics report of the game. Parameter tables map text keys to texts, 32- or 64-bit
/// integers, 32- or 64-bit floats or booleans in insertion order; a table passed in is modified in
/// place downstream, so pass a fresh one per call.
/// </summary>
public interface IAnalyticsService
{
    Task Bootstrap();

    /// <summary>Fire and forget; reports made before <see cref="Bootstrap"/> are held and delivered after it, in order.</summary>
    void TrackEvent(string category, string action, OrderedDictionary<string, object>? parameters, OrderedDictionary<string, object>? options);

    /// <summary>
    /// Reports an event about one toy under the category "item_" + the category's alias, adding
    /// "item_name" = the toy's alias; the caller does not supply "item_name".
    /// </summary>
    void TrackItemEvent(SquishesCategory category, SquishConfig config, string action, OrderedDictionary<string, object>? parameters);
}
