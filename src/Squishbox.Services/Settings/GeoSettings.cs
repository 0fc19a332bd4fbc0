namespace Squishbox.Services.Settings;

/// <summary>
/// The geolocation answers: the first range holding the caller's address wins; loopback and
/// private addresses, and addresses no range holds, get the default.
/// </summary>
public sealed class GeoSettings
{
    public string? DefaultCountryCode { get; set; } = "US";

    public string? DefaultCity { get; set; }

    public List<GeoRange> Ranges { get; set; } = [];
}
