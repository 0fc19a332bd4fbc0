/*
 * Builds the JSON bodies of the two upload kinds and posts them through one request wrapper that
 * carries the bearer token. Both methods start from GetDefaultArgs, add their own members and
 * await the post. Nothing is caught or retried here: an exception reaches the awaiting caller, and
 * TallycartClient answers it by keeping the items queued. The fields are set once in the
 * constructor, so both uploads can be in flight together.
 */
using System.Text.Json.Nodes;
using OrvaneSdk.Core;
using OrvaneSdk.Core.DeviceProperties;
using OrvaneSdk.Core.Utils;
using OrvaneSdk.Tallycart.Data;

namespace OrvaneSdk.Tallycart;

/// <summary>
/// The collector's two uploads. Device values are read when a request is built; any answer
/// that is not an error counts as acceptance.
/// </summary>
public sealed class TallycartApi
{
    private const string EVENTS_PATH = "/collector/event";
    private const string USER_PROPERTIES_PATH = "/collector/user-property";

    /// <summary>
    /// These must match the names TryCollectUserProps adds itself, because JsonObject.Add throws on
    /// a name already present. Matching is case-sensitive.
    /// </summary>
    private static readonly HashSet<string> RESERVED_NAMES = new(StringComparer.Ordinal)
    {
        "__app_version__", "__device_type__", "__device_vendor__", "__device_country__", "__device_locale__",
        "__os_version__", "__geo_city__", "__geo_country__",
    };

    private readonly JsonWebRequestWrapper _requestWrapper;
    private readonly DeviceProps _deviceProps;

    /// <summary>
    /// The token goes into a header once, so another token needs another instance.
    /// </summary>
    public TallycartApi(OrvaneRuntime runtime, string token)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _deviceProps = runtime.DeviceProps;
        _requestWrapper = runtime.CreateRequestWrapper("collector", runtime.Environment.Options.CollectorUrl,
                runtime.Environment.Options.MaxCollectorAnswerBytes)
            .AddHeader("Authorization", "Bearer " + token);
    }

    public async Task TryCollectEvents(IReadOnlyList<EventData> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        var body = GetDefaultArgs();
        body.Add("app_version", _deviceProps.GetAppVersion());
        body.Add("os_version", _deviceProps.GetOSVersion());
        var list = new JsonArray();
        foreach (var item in events)
        {
            // An event without parameters carries an explicit null; the time is when the event was
            // tracked, not when it is sent.
            list.Add(new JsonObject
            {
                ["event_name"] = item.Name,
                ["event_params"] = item.Params is null ? null : JsonValues.ToObject(item.Params),
                ["event_time_ms"] = item.Timestamp,
            });
        }

        body.Add("events", list);
        await _requestWrapper.Post(EVENTS_PATH, body);
    }

    public async Task TryCollectUserProps(IReadOnlyList<UserPropData> userProps)
    {
        ArgumentNullException.ThrowIfNull(userProps);
        var body = GetDefaultArgs();
        // Queued values for one name collapse into the last: level=1, then level=2, sends only
        // level=2. This needs userProps oldest first, as the queue keeps them.
        var properties = new OrderedDictionary<string, object?>();
        foreach (var item in userProps)
        {
            // A reserved name would occur twice and fail this upload and every later one, since
            // the item never leaves the queue; the device's own value stands for it instead.
            if (!RESERVED_NAMES.Contains(item.Name))
                properties[item.Name] = item.Value;
        }

        var map = JsonValues.ToObject(properties);
        map.Add("__app_version__", _deviceProps.GetAppVersion());
        map.Add("__device_type__", _deviceProps.GetDeviceType());
        map.Add("__device_vendor__", _deviceProps.GetDeviceVendor());
        map.Add("__device_country__", _deviceProps.GetDeviceCountryCode());
        map.Add("__device_locale__", _deviceProps.GetDeviceLocaleCode());
        map.Add("__os_version__", _deviceProps.GetOSVersion());
        map.Add("__geo_city__", _deviceProps.GetCity());
        map.Add("__geo_country__", _deviceProps.GetCountry());
        body.Add("user_properties", map);
        await _requestWrapper.Post(USER_PROPERTIES_PATH, body);
    }

    /// <summary>
    /// Returns a new object on each call because the callers add their own members to it; a null
    /// IDFA is sent as an empty string.
    /// </summary>
    private JsonObject GetDefaultArgs() => new()
    {
        ["platform"] = _deviceProps.GetOS(),
        ["idfa"] = _deviceProps.GetIDFA() ?? "",
        ["idfv"] = _deviceProps.GetIDFV(),
        ["idfm"] = _deviceProps.GetIDFM(),
        ["appsflyer_uid"] = _deviceProps.GetAFID(),
    };
}
