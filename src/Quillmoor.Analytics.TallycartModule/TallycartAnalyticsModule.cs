using OrvaneSdk.Tallycart;
using Quillmoor.Analytics.Modules;

namespace Quillmoor.Analytics.TallycartModule;

/// <summary>
/// Adapts the maker's event collector client to the hub: events under category + "_" + action
/// and user properties, values unchanged; options are ignored. The client must be able to start
/// (the SDK initialised) before <see cref="Initialize"/>.
/// </summary>
public sealed class TallycartAnalyticsModule : IUserIdTracker, IScreensTracker, IEventsTracker, IUserPropsTracker
{
    private readonly TallycartClient _client;
    private readonly AnalyticsHub _hub;

    /// <param name="client">The collector client the static <see cref="Tallycart"/> façade also forwards to.</param>
    /// <param name="hub">The hub this module registers with.</param>
    public TallycartAnalyticsModule(TallycartClient client, AnalyticsHub hub)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(hub);
        _client = client;
        _hub = hub;
    }

    public void Initialize()
    {
        _client.Initialize();
        _hub.RegisterAnalyticsModule(this);
    }

    public void TrackEvent(string category, string action, ParameterTable parameters, ParameterTable? options)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var eventParams = new OrderedDictionary<string, object?>(parameters.Count);
        foreach (var (key, value) in parameters)
            eventParams.Add(key, value);
        _client.TrackEvent(category + "_" + action, eventParams);
    }

    public void SetUserProperty(string name, object value) => _client.SetUserProperty(name, value);
}
