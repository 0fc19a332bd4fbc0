namespace Squishbox.Services.Settings;

/// <summary>
/// The service's settings (appsettings.json beside the executable, "SQUISHBOX_SERVICES_" environment
/// variables, the command line). Secrets have no defaults: with no collector token every upload is
/// refused, and with no admin token the admin API is off.
/// </summary>
public sealed class ServiceSettings
{
    /// <summary>The loopback port to listen on; 0 picks a free one.</summary>
    public int Port { get; set; } = 5480;

    /// <summary>Where the embedded SQLite store lives; default: the per-user application-data folder + "Squishbox.Services".</summary>
    public string? DataDir { get; set; }

    /// <summary>A PostgreSQL connection string; when set, the store is PostgreSQL instead of SQLite.</summary>
    public string? PostgresConnection { get; set; }

    /// <summary>Collector and experiments bearer tokens by name (the name is kept with what each token brought).</summary>
    public Dictionary<string, string> Tokens { get; set; } = [];

    /// <summary>The bearer token of the admin API; unset turns the admin API off.</summary>
    public string? AdminToken { get; set; }

    /// <summary>The dashboard's sign-in password (the admin token works too); with neither set the dashboard is off.</summary>
    public string? DashboardPassword { get; set; }

    public LimitSettings Limits { get; set; } = new();

    public GeoSettings Geolocation { get; set; } = new();

    /// <summary>The data folder: <see cref="DataDir"/>, or the per-user default.</summary>
    public string DataFolder()
    {
        if (!string.IsNullOrWhiteSpace(DataDir))
            return Path.GetFullPath(DataDir);
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
        return Path.Combine(appData, "Squishbox.Services");
    }
}
