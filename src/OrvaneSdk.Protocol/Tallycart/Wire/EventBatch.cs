/*
 * Parses an event upload into device data, versions and a list of events. The byte overload parses
 * the JSON and passes its root to the element overload, which does the checking and can also serve
 * a caller that already holds parsed JSON. One malformed event throws and rejects the whole batch.
 */
using System.Text.Json;
using OrvaneSdk.Core.Wire;

namespace OrvaneSdk.Tallycart.Wire;

/// <summary>The body of POST "/collector/event": the device members, versions, and the events in queue order.</summary>
public sealed record EventBatch(DeviceArgs Device, string? AppVersion, string? OsVersion, IReadOnlyList<CollectedEvent> Events)
{
    public const string PATH = "/collector/event";

    private const string WHAT = "the event upload";
    private const string EVENT = "an event";

    /// <summary>Reads a body strictly; throws <see cref="InvalidDataException"/> or <see cref="JsonException"/> with the reason.</summary>
    public static EventBatch Read(ReadOnlyMemory<byte> body)
    {
        // Disposal ends the life of the elements, so the other overload must finish reading before
        // this method returns.
        using var document = JsonDocument.Parse(body);
        return Read(document.RootElement);
    }

    /// <summary>
    /// The document that owns the element must stay undisposed during the call.
    /// </summary>
    public static EventBatch Read(JsonElement body)
    {
        WireReader.Object(body, WHAT);
        WireReader.OnlyMembers(body, WHAT, "platform", "idfa", "idfv", "idfm", "appsflyer_uid", "app_version", "os_version", "events");
        var device = DeviceArgs.Read(body, WHAT);
        var appVersion = WireReader.StringOrNull(body, "app_version", WHAT);
        var osVersion = WireReader.StringOrNull(body, "os_version", WHAT);
        var array = WireReader.Array(body, "events", WHAT);
        var events = new List<CollectedEvent>(array.GetArrayLength());
        foreach (var item in array.EnumerateArray())
        {
            WireReader.Object(item, EVENT);
            WireReader.OnlyMembers(item, EVENT, "event_name", "event_params", "event_time_ms");
            var parameters = WireReader.Member(item, "event_params", EVENT);
            // Null and an empty object stay distinct: null gives a null ParamsJson, {} gives the
            // text "{}".
            if (parameters.ValueKind is not (JsonValueKind.Object or JsonValueKind.Null))
                throw new InvalidDataException("Member \"event_params\" of an event must be an object or null");
            // GetRawText copies the parameters as the body wrote them, so 1.0 stays 1.0 and does
            // not become 1.
            events.Add(new CollectedEvent(
                WireReader.String(item, "event_name", EVENT),
                parameters.ValueKind == JsonValueKind.Null ? null : parameters.GetRawText(),
                WireReader.Int64(item, "event_time_ms", EVENT)));
        }

        return new EventBatch(device, appVersion, osVersion, events);
    }
}
