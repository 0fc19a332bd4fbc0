/*
 * Builds request bodies by joining strings, which keeps member order fixed and lets tests send
 * exact parameter text. Names and ids are inserted without escaping, so they must need none.
 */
namespace Squishbox.Services.Tests.Support;

/// <summary>Upload bodies in the SDK's exact member order.</summary>
public static class Bodies
{
    public static string Device(string idfm) =>
        $$"""{"platform":"android","idfa":"","idfv":"device-1","idfm":"{{idfm}}","appsflyer_uid":"af-1"}""";

    /// <summary>An event upload; each event is (name, params JSON or null, time in ms).</summary>
    public static string Events(string idfm, params (string Name, string? Params, long TimeMs)[] events) =>
        Device(idfm)[..^1] + ""","app_version":"1.4.0","os_version":"13","events":[""" +
        string.Join(',', events.Select(e => $$"""{"event_name":"{{e.Name}}","event_params":{{e.Params ?? "null"}},"event_time_ms":{{e.TimeMs}}}""")) + "]}";

    /// <summary>
    /// Cuts the closing brace off the device object so that more members can follow; the JSON
    /// passed in goes in verbatim.
    /// </summary>
    public static string UserProperties(string idfm, string propertiesJson) => Device(idfm)[..^1] + $$""","user_properties":{{propertiesJson}}}""";

    /// <summary>
    /// Writes its own head, because this body has no platform or appsflyer_uid.
    /// </summary>
    public static string Report(string idfm, params (int Experiment, int Variant)[] variants) =>
        $$"""{"idfa":"","idfv":"device-1","idfm":"{{idfm}}","variants":[""" +
        string.Join(',', variants.Select(v => $$"""{"experiment_id":{{v.Experiment}},"variant_id":{{v.Variant}}}""")) + "]}";

    public static long Now => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
