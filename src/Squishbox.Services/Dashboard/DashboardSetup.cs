/*
 * Wires the dashboard into the web application in two steps. AddDashboard registers secrets,
 * queries, pages, key storage and cookie settings, and has to run before the application is built;
 * MapDashboard then reads the registered DashboardSecrets and either logs that the dashboard is
 * off or prepares the tables and maps the routes. Both rely on a ServiceStore that must be
 * registered elsewhere.
 */
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Squishbox.Services.Dashboard.Access;
using Squishbox.Services.Dashboard.Pages;
using Squishbox.Services.Dashboard.Queries;
using Squishbox.Services.Settings;
using Squishbox.Services.Storage;

namespace Squishbox.Services.Dashboard;

/// <summary>The dashboard's two hook-ups: its services, and its pages under /dashboard.</summary>
public static class DashboardSetup
{
    public static IServiceCollection AddDashboard(this IServiceCollection services, ServiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        services.AddSingleton(new DashboardSecrets(settings));
        services.AddSingleton<OverviewQuery>();
        services.AddSingleton<EventsQuery>();
        services.AddSingleton<ExperimentResultsQuery>();
        services.AddSingleton<ReachQuery>();
        services.AddSingleton<ConfigPage>();
        services.AddSingleton<ExperimentsPage>();
        // The application name is part of how protected data is isolated, so changing it makes the
        // cookies already issued unreadable.
        services.AddDataProtection().SetApplicationName("Squishbox.Services");
        // Registered as a factory because the ServiceStore comes from the container, which does
        // not exist yet at this point. The keys go through the store, and EnsureSchema runs the
        // CREATE statement this repository needs.
        services.AddSingleton<IConfigureOptions<KeyManagementOptions>>(provider => new ConfigureOptions<KeyManagementOptions>(options =>
            options.XmlRepository = new StoreKeyRepository(provider.GetRequiredService<ServiceStore>())));
        services.AddAuthentication().AddCookie(DashboardRoutes.SCHEME, options =>
        {
            options.Cookie.Name = "squishbox.dashboard";
            // The browser sends the cookie only under this path, so a page that needs the sign-in
            // has to live below it.
            options.Cookie.Path = DashboardRoutes.ROOT;
            options.Cookie.HttpOnly = true;
            options.Cookie.SameSite = SameSiteMode.Strict;
            options.CookieManager = new LoopbackAwareCookieManager();
            options.ExpireTimeSpan = TimeSpan.FromHours(12);
            // The twelve hours restart when a request arrives past their halfway point: one at
            // hour 7 moves the end to hour 19, while one at hour 3 leaves it at hour 12.
            options.SlidingExpiration = true;
        });
        services.AddAntiforgery(options =>
        {
            options.Cookie.Name = "squishbox.antiforgery";
            options.Cookie.Path = DashboardRoutes.ROOT;
            options.Cookie.SameSite = SameSiteMode.Strict;
            // Marks the cookie as secure when the request came over HTTPS, and still lets the
            // forms work over plain HTTP.
            options.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
        });
        return services;
    }

    public static WebApplication MapDashboard(this WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        // Returning here leaves every dashboard path unmapped and the store untouched.
        if (!app.Services.GetRequiredService<DashboardSecrets>().IsEnabled)
        {
            app.Logger.LogInformation("The dashboard is off: set {Password} or {Token} to turn it on", DashboardSecrets.PASSWORD_SETTING, DashboardSecrets.ADMIN_TOKEN_SETTING);
            return app;
        }
        // Comes before the routes so that no page can be asked for before its tables and indexes
        // exist.
        EnsureSchema(app.Services.GetRequiredService<ServiceStore>());
        // Mapped on the application and not on the group, so the stylesheet is served without a
        // sign-in.
        app.MapGet(DashboardRoutes.STYLESHEET, () => Results.Text(STYLESHEET.Value, "text/css; charset=utf-8"));
        // The filter runs for each endpoint added to this group, so a new page that needs a
        // sign-in must be mapped on signed, not on app.
        var signed = app.MapGroup(DashboardRoutes.ROOT).AddEndpointFilter<SignInRequired>();
        SignInEndpoints.Map(app, signed);
        signed.MapGet("/", OverviewPage.HandleAsync);
        signed.MapGet("/events", EventsPage.HandleAsync);
        // The nullable query values are optional: a plain /config passes null for both.
        signed.MapGet("/config", (HttpContext http, ConfigPage page, int? saved, int? rollback) => page.ShowAsync(http, saved, rollback));
        signed.MapPost("/config", (HttpContext http, ConfigPage page) => page.SaveAsync(http));
        signed.MapGet("/config/raw", (HttpContext http, ConfigPage page) => page.ShowRawAsync(http));
        signed.MapPost("/config/raw", (HttpContext http, ConfigPage page) => page.SaveRawAsync(http));
        // The int constraint is part of the match, so a version that is not a number finds no
        // route and never reaches the page.
        signed.MapGet("/config/versions/{version:int}", (HttpContext http, ConfigPage page, int version) => page.ShowVersionAsync(http, version));
        signed.MapGet("/experiments", (HttpContext http, ExperimentsPage page, string? conversion, string? days) => page.ShowAsync(http, conversion, days));
        signed.MapPost("/config/versions/{version:int}/rollback", (HttpContext http, ConfigPage page, int version) => page.RollbackAsync(http, version));
        return app;
    }

    /// <summary>
    /// Blocks on the asynchronous calls because mapping is synchronous; a store that cannot be
    /// opened thus stops the start-up. The statements run at every start with the dashboard on, so
    /// they must tolerate what already exists.
    /// </summary>
    private static void EnsureSchema(ServiceStore store)
    {
        using var connection = store.OpenAsync().GetAwaiter().GetResult();
        ServiceStore.Execute(connection, null, DashboardIndexes.CREATE).GetAwaiter().GetResult();
        ServiceStore.Execute(connection, null, StoreKeyRepository.CREATE).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Read from the assembly at the first request and kept for the life of the process. The
    /// resource name has to match the embedded file's name exactly, or that request throws.
    /// </summary>
    private static readonly Lazy<string> STYLESHEET = new(() =>
    {
        using var stream = typeof(DashboardSetup).Assembly.GetManifestResourceStream("Squishbox.Services.Dashboard.dashboard.css")
            ?? throw new InvalidOperationException("The dashboard's stylesheet is not embedded");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    });
}
