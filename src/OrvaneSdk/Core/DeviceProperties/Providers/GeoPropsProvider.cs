/*
 * Fills country and city from one JSON answer of the geolocation service. DeviceProps waits for it
 * only up to StartupWait, so both can still be null after start-up and appear later.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using OrvaneSdk.Core.Utils;
using Squishbox.Engine.Logging;

namespace OrvaneSdk.Core.DeviceProperties.Providers;

/// <summary>Country code and city of the device's IP address, looked up once; none when the lookup fails.</summary>
public sealed class GeoPropsProvider
{
    private string? _country;
    private string? _city;
    private readonly JsonWebRequestWrapper _requestWrapper;
    private readonly ILog _log;

    public GeoPropsProvider(JsonWebRequestWrapper requestWrapper, ILog log)
    {
        _requestWrapper = requestWrapper;
        _log = log;
    }

    public string? Country => _country;

    public string? City => _city;

    public async Task CollectProps()
    {
        try
        {
            var answer = await _requestWrapper.Get("");
            _country = TextOf(answer["countryCode"]);
            _city = TextOf(answer["city"]);
        }
        catch (Exception ex) when (ex is WebRequestException or JsonException)
        {
            // The fields keep their previous values, null on a first lookup, and the caller sees
            // no failure.
            _log.Info(ex.Message);
        }
    }

    /// <summary>
    /// An absent member and a JSON null both give null; a non-string keeps its JSON text, so the
    /// number 12 becomes "12".
    /// </summary>
    private static string? TextOf(JsonNode? node) => node switch
    {
        null => null,
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => node.ToJsonString(),
    };
}
