using OrvaneSdk.Core;

namespace OrvaneSdk.Tallycart;

/// <summary>
/// Keeps one upload queue within its limit by dropping the oldest items. A burst of drops (from
/// the first drop until a push finds room again) logs one warning; every drop is counted in the
/// SDK's stored event counters under <paramref name="counterName"/>.
/// </summary>
internal sealed class QueueBound(OrvaneRuntime runtime, int limit, string queueName, string counterName)
{
    private bool _dropping;

    /// <summary>
    /// <paramref name="queue"/> with room for <paramref name="incoming"/> more items: the same
    /// map with its oldest item gone, or a new map when many go at once (each removal from the
    /// front of an ordered map shifts all that follows).
    /// </summary>
    public OrderedDictionary<string, T> Trim<T>(OrderedDictionary<string, T> queue, int incoming)
    {
        var excess = queue.Count + incoming - limit;
        if (excess <= 0)
        {
            _dropping = false;
            return queue;
        }

        if (!_dropping)
        {
            _dropping = true;
            runtime.Log.Warning($"The Tallycart {queueName} queue is full ({limit} items): the oldest are dropped until uploads catch up");
        }

        runtime.UserProps.CountEvent(counterName, excess);
        if (excess == 1)
        {
            queue.RemoveAt(0);
            return queue;
        }

        var kept = new OrderedDictionary<string, T>(Math.Max(limit, 0));
        foreach (var (key, item) in queue.Skip(excess))
            kept.Add(key, item);
        return kept;
    }
}
