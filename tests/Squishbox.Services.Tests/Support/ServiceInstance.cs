using System.Data.Common;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Squishbox.Services.Collector;
using Squishbox.Services.Settings;
using Squishbox.Services.Storage;

namespace Squishbox.Services.Tests.Support;

/// <summary>
/// The real service on a free loopback port, on SQLite in a temporary folder or on a database of
/// the test cluster, with a real HttpClient that carries the collector token.
/// </summary>
public sealed class ServiceInstance : IAsyncDisposable
{
    public const string TOKEN = "collector-token-3c9e";
    public const string ADMIN = "admin-token-81fa";

    private readonly WebApplication _app;
    private readonly string? _folder;

    private ServiceInstance(WebApplication app, string? folder)
    {
        _app = app;
        _folder = folder;
        BaseUrl = ServicesApp.BaseUrl(app);
        Client = new HttpClient { BaseAddress = new Uri(BaseUrl) };
    }

    public string BaseUrl { get; }

    /// <summary>A client without any token.</summary>
    public HttpClient Client { get; }

    public ServiceStore Store => _app.Services.GetRequiredService<ServiceStore>();

    public WriteQueue Writes => _app.Services.GetRequiredService<WriteQueue>();

    /// <param name="engine">"sqlite" or "postgres".</param>
    /// <param name="postgres">The cluster's fixture; needed for "postgres".</param>
    /// <param name="configure">Changes to the test settings.</param>
    /// <param name="connection">An existing database to share with another instance.</param>
    /// <param name="folder">An existing SQLite folder (kept on dispose), for a restart on the same store.</param>
    public static async Task<ServiceInstance> StartAsync(string engine, PostgresFixture? postgres = null,
        Action<ServiceSettings>? configure = null, string? connection = null, string? folder = null)
    {
        var ownFolder = folder is null && engine == "sqlite" ? Directory.CreateTempSubdirectory("squishbox-services-").FullName : null;
        var app = await ServicesApp.StartAsync([], settings =>
        {
            settings.Port = 0;
            settings.Tokens = new Dictionary<string, string> { ["game"] = TOKEN };
            settings.AdminToken = ADMIN;
            if (engine == "postgres")
                settings.PostgresConnection = connection ?? postgres!.Cluster.NewDatabase();
            else
                settings.DataDir = folder ?? ownFolder;
            configure?.Invoke(settings);
        });
        return new ServiceInstance(app, ownFolder);
    }

    public Task<HttpResponseMessage> PostAsync(string path, string json, string? token = TOKEN) => SendAsync(HttpMethod.Post, path, json, token);

    public Task<HttpResponseMessage> GetAsync(string path, string? token = TOKEN) => SendAsync(HttpMethod.Get, path, null, token);

    public Task<HttpResponseMessage> AdminAsync(HttpMethod method, string path, string? json = null) => SendAsync(method, path, json, ADMIN);

    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? json, string? token)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (json is not null)
            request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        return await Client.SendAsync(request);
    }

    /// <summary>Runs one query on the store's database and returns the first column of every row, as text.</summary>
    public async Task<List<string?>> QueryAsync(string sql)
    {
        await using var connection = await Store.OpenAsync();
        await using var command = connection.CreateCommand();
#pragma warning disable CA2100 // the tests' own constant queries
        command.CommandText = sql;
#pragma warning restore CA2100
        await using DbDataReader reader = await command.ExecuteReaderAsync();
        var rows = new List<string?>();
        while (await reader.ReadAsync())
            rows.Add(reader.IsDBNull(0) ? null : Convert.ToString(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture));
        return rows;
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        if (_folder is not null)
            Directory.Delete(_folder, recursive: true);
    }
}
