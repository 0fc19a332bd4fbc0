/*
 * Checks the two endpoints that answer without a token, and the address lookup behind geolocation.
 * The lookup is also called directly, with its own ranges, to show which addresses match a range
 * and which fall back to the default.
 */
using System.Net;
using Squishbox.Services.Settings;
using Squishbox.Services.Status;
using Squishbox.Services.Tests.Support;

namespace Squishbox.Services.Tests;

public sealed class StatusAndGeolocationTests
{
    [Fact]
    public async Task The_status_file_and_the_lookup_answer_without_a_token()
    {
        await using var service = await ServiceInstance.StartAsync("sqlite", configure: s => s.Geolocation.DefaultCity = "Berlin");

        var status = await service.GetAsync("/status", token: null);
        var geo = await service.GetAsync("/json", token: null);

        Assert.Equal(HttpStatusCode.OK, status.StatusCode);
        // Only the city was configured here, so US is the country the settings start with.
        Assert.Equal("""{"countryCode":"US","city":"Berlin"}""", await geo.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The IPv4-mapped form must match the IPv4 range, and a range without a city gives null.
    /// </summary>
    [Theory]
    [InlineData("203.0.113.9", "DE", "Berlin")]
    [InlineData("::ffff:203.0.113.200", "DE", "Berlin")]
    [InlineData("198.51.100.4", "FR", null)]
    [InlineData("2001:db8::1", "JP", "Tokyo")]
    [InlineData("192.0.2.1", "US", null)]
    [InlineData("127.0.0.1", "US", null)]
    [InlineData("10.1.2.3", "US", null)]
    [InlineData("172.20.0.1", "US", null)]
    [InlineData("192.168.1.9", "US", null)]
    [InlineData("::1", "US", null)]
    public void An_address_gets_its_range_and_local_or_unknown_ones_the_default(string address, string country, string? city)
    {
        var geo = new GeoLookup(new GeoSettings
        {
            Ranges =
            [
                new GeoRange { Network = "203.0.113.0/24", CountryCode = "DE", City = "Berlin" },
                new GeoRange { Network = "198.51.100.0/24", CountryCode = "FR" },
                new GeoRange { Network = "2001:db8::/32", CountryCode = "JP", City = "Tokyo" },
                // Private ranges stay local even when a range would hold them.
                new GeoRange { Network = "10.0.0.0/8", CountryCode = "XX" },
            ],
        });

        var answer = geo.Find(IPAddress.Parse(address));

        Assert.Equal((country, city), (answer.CountryCode, answer.City));
    }
}
