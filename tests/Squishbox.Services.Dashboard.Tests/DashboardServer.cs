using Microsoft.AspNetCore.Builder;
using Squishbox.Services.Storage;

namespace Squishbox.Services.Dashboard.Tests;

/// <summary>The real service on a free loopback port, storing in SQLite in a temporary folder, with the dashboard on.</summary>
public sealed class DashboardServer : IAsyncLifetime
{
    public const string PASSWORD = "test-dashboard-password";
    public const string ADMIN_TOKEN = "test-admin-token";
    public const string COLLECTOR_TOKEN = "test-collector-token";

    private WebApplication? _app;

    private readonly string? _postgres;

    public DashboardServer()
        : this(null)
    {
    }

    private DashboardServer(string? postgres) => _postgres = postgres;

    /// <summary>An instance storing in a PostgreSQL database, which several instances may share.</summary>
    public static DashboardServer OnPostgres(string connection) => new(connection);

    public string DataFolder { get; } = Path.Combine(Path.GetTempPath(), "squishbox-dashboard-" + Guid.NewGuid().ToString("N"));

    public string BaseUrl { get; private set; } = "";

    public ServiceStore Store { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        _app = await ServicesApp.StartAsync([], settings =>
        {
            settings.Port = 0;
            settings.DataDir = DataFolder;
            settings.PostgresConnection = _postgres;
            settings.DashboardPassword = PASSWORD;
            settings.AdminToken = ADMIN_TOKEN;
            settings.Tokens = new() { ["game"] = COLLECTOR_TOKEN };
        });
        BaseUrl = ServicesApp.BaseUrl(_app);
        Store = (ServiceStore)_app.Services.GetService(typeof(ServiceStore))!;
    }

    public async Task DisposeAsync()
    {
        if (_app is not null)
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
        }
        if (Store is not null)
            await Store.DisposeAsync();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open on a slow shutdown; the temporary folder is the system's to clean.
        }
    }
}
