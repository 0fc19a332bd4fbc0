using System.Text.Json.Nodes;

namespace OrvaneSdk.Core.Wire;

/// <summary>The geolocation lookup's answer: the members the SDK reads, "countryCode" and "city" (either may be null).</summary>
public sealed record GeoAnswer(string? CountryCode, string? City)
{
    public JsonObject ToJson() => new() { ["countryCode"] = CountryCode, ["city"] = City };
}
