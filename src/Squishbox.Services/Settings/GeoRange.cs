namespace Squishbox.Services.Settings;

/// <summary>An address range in CIDR form ("203.0.113.0/24") and the place it stands for.</summary>
public sealed class GeoRange
{
    public string Network { get; set; } = "";

    public string? CountryCode { get; set; }

    public string? City { get; set; }
}
