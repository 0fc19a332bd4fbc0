/*
 * Turns the command line into a running web host: StartAsync binds one settings object, chooses
 * the store, registers the shared singletons, migrates the schema, maps the routes and only then
 * opens the port. A migration that throws therefore ends the start before a request is accepted.
 * BaseUrl needs the app that StartAsync returned, because the server's address list is filled in
 * when it starts listening.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Squishbox.Services.Admin;
using Squishbox.Services.Auth;
using Squishbox.Services.Collector;
using Squishbox.Services.Dashboard;
using Squishbox.Services.Experiments;
using Squishbox.Services.Settings;
using Squishbox.Services.Status;
using Squishbox.Services.Storage;

namespace Squishbox.Services;

/// <summary>
/// Composes the service: settings, the store (migrated before the first request), the write queue
/// and every endpoint, listening on loopback. <see cref="Program"/> and the tests both start it here.
/// </summary>
public static class ServicesApp
{
    public const string ENVIRONMENT_PREFIX = "SQUISHBOX_SERVICES_";

    public static async Task<WebApplication> StartAsync(string[] args, Action<ServiceSettings>? configure = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        // Later sources win, and the builder has already read the arguments once; adding them
        // again after the prefixed variables keeps the command line on top. The prefix is stripped
        // and a double underscore separates levels, so SQUISHBOX_SERVICES_Limits__Writers=2 sets
        // Limits.Writers.
        builder.Configuration.AddEnvironmentVariables(ENVIRONMENT_PREFIX);
        builder.Configuration.AddCommandLine(args);
        var settings = builder.Configuration.Get<ServiceSettings>() ?? new ServiceSettings();
        // Runs before the port, the limits and the store choice are read below, so what it changes
        // overrides the configuration sources.
        configure?.Invoke(settings);

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Limits.MaxRequestBodySize = settings.Limits.MaxBodyBytes;
            kestrel.Listen(System.Net.IPAddress.Loopback, settings.Port);
        });

        var store = string.IsNullOrWhiteSpace(settings.PostgresConnection)
            ? ServiceStore.Sqlite(settings.DataFolder())
            : ServiceStore.Postgres(settings.PostgresConnection);

        builder.Services.AddSingleton(settings);
        // Made by a factory, so the container disposes it, after the write queue that uses it.
        builder.Services.AddSingleton(_ => store);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(new TokenRegistry(settings.Tokens));
        builder.Services.AddSingleton(settings.Limits);
        // Built here and not on first use, so a range that cannot be parsed stops the start.
        builder.Services.AddSingleton(new GeoLookup(settings.Geolocation));
        // Resolving the store inside this factory creates it before the queue, and the container
        // disposes in reverse order of creation.
        builder.Services.AddSingleton(sp => new WriteQueue(sp.GetRequiredService<ServiceStore>(), settings.Limits.MaxPendingBytes, settings.Limits.Writers,
            sp.GetRequiredService<ILoggerFactory>().CreateLogger<WriteQueue>()));
        builder.Services.AddSingleton<Ingest>();
        builder.Services.AddSingleton<CurrentDocument>();
        builder.Services.AddDashboard(settings);

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Squishbox.Services");
        await store.MigrateAsync(log);
        app.MapCollector();
        app.MapExperiments();
        app.MapStatus();
        app.MapAdmin(settings.AdminToken);
        app.MapDashboard();

        if (settings.Tokens.Count == 0)
            log.LogWarning("No collector tokens are set (Tokens:<name>=<token>): every upload and configuration request gets 401");
        if (string.IsNullOrEmpty(settings.AdminToken))
            log.LogInformation("No admin token is set (AdminToken): the admin API is off");

        // Returns once the server is listening, so the caller gets a live app and has to stop or
        // dispose it.
        await app.StartAsync();
        log.LogInformation("Storing in {Store}", store.Kind == StoreKind.Sqlite ? settings.DataFolder() : "PostgreSQL");
        return app;
    }

    /// <summary>The loopback URL the service listens on, e.g. "http://127.0.0.1:5480".</summary>
    public static string BaseUrl(WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        // With Port 0 the list holds the port that was actually bound.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        return addresses.First().TrimEnd('/');
    }
}
