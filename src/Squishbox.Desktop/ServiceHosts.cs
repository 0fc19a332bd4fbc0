using Microsoft.Extensions.Configuration;

namespace Squishbox.Desktop;

/// <summary>
/// "--services URL" (the setting Services:BaseUrl) points the game at one server holding all four
/// services: the collector and experiments roots and the status host are the URL itself, the
/// geolocation lookup its "/json". A host set on its own keeps its own value.
/// </summary>
internal static class ServiceHosts
{
    public const string BASE_URL = "Services:BaseUrl";

    public static IConfiguration Fill(IConfiguration configuration)
    {
        var baseUrl = configuration[BASE_URL]?.Trim().TrimEnd('/');
        if (string.IsNullOrEmpty(baseUrl))
            return configuration;

        var hosts = new Dictionary<string, string?>(StringComparer.Ordinal)
        {
            ["Services:CollectorUrl"] = baseUrl,
            ["Services:ExperimentsUrl"] = baseUrl,
            ["Services:StatusUrl"] = baseUrl,
            ["Services:GeolocationUrl"] = baseUrl + "/json",
        };
        var unset = hosts.Where(h => string.IsNullOrWhiteSpace(configuration[h.Key]));
        return new ConfigurationBuilder().AddConfiguration(configuration).AddInMemoryCollection(unset).Build();
    }
}
