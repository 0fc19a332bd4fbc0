/*
 * Maps a caller's address to a country and city held in memory: the constructor parses the ranges
 * once, and Find checks for local addresses before it scans them, so a configured range inside a
 * private network has no effect. Nothing changes after construction, so concurrent requests need
 * no lock.
 */
using System.Net;
using System.Net.Sockets;
using OrvaneSdk.Core.Wire;
using Squishbox.Services.Settings;

namespace Squishbox.Services.Status;

/// <summary>Answers the geolocation lookup from the ranges in settings, so that country conditions can be tried locally.</summary>
public sealed class GeoLookup
{
    private readonly GeoAnswer _default;
    private readonly (IPNetwork Network, GeoAnswer Answer)[] _ranges;

    public GeoLookup(GeoSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _default = new GeoAnswer(settings.DefaultCountryCode, settings.DefaultCity);
        _ranges = settings.Ranges.Select(r => (IPNetwork.Parse(r.Network), new GeoAnswer(r.CountryCode, r.City))).ToArray();
    }

    public GeoAnswer Find(IPAddress? address)
    {
        if (address is null || IsLocal(address))
            return _default;
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        foreach (var (network, answer) in _ranges)
        {
            if (network.Contains(address))
                return answer;
        }

        return _default;
    }

    private static bool IsLocal(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (IPAddress.IsLoopback(address) || address.IsIPv6LinkLocal || address.IsIPv6UniqueLocal || address.IsIPv6SiteLocal)
            return true;
        if (address.AddressFamily != AddressFamily.InterNetwork)
            return false;
        var b = address.GetAddressBytes();
        return b[0] == 10 || (b[0] == 172 && b[1] >= 16 && b[1] <= 31) || (b[0] == 192 && b[1] == 168) || (b[0] == 169 && b[1] == 254);
    }
}
