/*
 * Loads settings from command-line options and checks how one base address is spread over the
 * service hosts, with "/json" added for geolocation.
 */
namespace Squishbox.Desktop.Tests;

public class ServiceHostsTests
{
    [Theory]
    [InlineData("--services", "http://127.0.0.1:5480/")]
    [InlineData("--Services:BaseUrl", "http://127.0.0.1:5480")]
    public void One_option_fills_the_four_hosts_and_a_host_set_on_its_own_keeps_its_value(string option, string url)
    {
        // The first row's address ends in a slash and the second's does not; both must give the
        // same hosts, without a doubled slash.
        var all = SettingsLoader.Load([option, url], AppContext.BaseDirectory).Services;
        var own = SettingsLoader.Load([option, url, "--Services:StatusUrl=https://status.example"], AppContext.BaseDirectory).Services;

        Assert.Equal(
            ("http://127.0.0.1:5480", "http://127.0.0.1:5480", "http://127.0.0.1:5480", "http://127.0.0.1:5480/json"),
            (all.CollectorUrl, all.ExperimentsUrl, all.StatusUrl, all.GeolocationUrl));
        Assert.Equal(("https://status.example", "http://127.0.0.1:5480"), (own.StatusUrl, own.CollectorUrl));
    }
}
