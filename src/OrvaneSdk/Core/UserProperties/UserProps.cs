using OrvaneSdk.Core.Utils;

namespace OrvaneSdk.Core.UserProperties;

/// <summary>The SDK's persistent picture of the user: named properties and per-event counters.</summary>
public sealed class UserProps
{
    private OrderedDictionary<string, object?>? _userProperties;
    private OrderedDictionary<string, int>? _eventCounters;
    private readonly UserPropsStorage _storage;

    public UserProps(UserPropsStorage storage) => _storage = storage;

    /// <summary>The properties themselves; none before <see cref="Initialize"/>.</summary>
    public OrderedDictionary<string, object?>? UserProperties => _userProperties;

    /// <summary>The counters themselves; none before <see cref="Initialize"/>.</summary>
    public OrderedDictionary<string, int>? EventCounters => _eventCounters;

    public void Initialize()
    {
        _userProperties = _storage.GetUserProperties();
        _eventCounters = _storage.GetEventsCounters();
    }

    public void SetUserProperty(string name, object? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        var properties = _userProperties ?? throw NotInitialized();
        properties[name] = JsonValues.CopyValue(value);
        _storage.SaveUserProperties(properties);
    }

    public void TrackEvent(string eventName) => CountEvent(eventName, 1);

    /// <summary>Adds <paramref name="times"/> to the counter of <paramref name="eventName"/> in one save.</summary>
    public void CountEvent(string eventName, int times)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentOutOfRangeException.ThrowIfNegative(times);
        var counters = _eventCounters ?? throw NotInitialized();
        counters[eventName] = counters.GetValueOrDefault(eventName) + times;
        _storage.SaveEventsCounters(counters);
    }

    private static InvalidOperationException NotInitialized() =>
        new("The user properties are not loaded yet; the SDK is not initialized");
}
