using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Squishbox.Services.Dashboard.Access;

namespace Squishbox.Services.Dashboard;

/// <summary>The dashboard's two hook-ups: its services, and its pages under /dashboard.</summary>
public static class DashboardSetup
{
    public static IServiceCollection AddDashboard(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddSingleton(new DashboardSecrets(configuration));
        services.AddAuthentication().AddCookie(DashboardRoutes.SCHEME, options =>
        {
            options.Cookie.Name = "squishbox.dashboard";
            options.Cookie.Path = DashboardRoutes.ROOT;
            options.Cookie.HttpOnly = true;
            options.Cookie.SameSite = SameSiteMode.Strict;
            options.CookieManager = new LoopbackAwareCookieManager();
            options.ExpireTimeSpan = TimeSpan.FromHours(12);
            options.SlidingExpiration = true;
        });
        services.AddAntiforgery(options =>
        {
            options.Cookie.Name = "squishbox.antiforgery";
            options.Cookie.Path = DashboardRoutes.ROOT;
            options.Cookie.SameSite = SameSiteMode.Strict;
            options.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
        });
        return services;
    }

    public static WebApplication MapDashboard(this WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        if (!app.Services.GetRequiredService<DashboardSecrets>().IsEnabled)
        {
            app.Logger.LogWarning("The dashboard is off: set {Password} or {Token} to turn it on", DashboardSecrets.PASSWORD_SETTING, DashboardSecrets.ADMIN_TOKEN_SETTING);
            return app;
        }
        app.MapGet(DashboardRoutes.STYLESHEET, () => Results.Text(Stylesheet.Value, "text/css; charset=utf-8"));
        var signed = app.MapGroup(DashboardRoutes.ROOT).AddEndpointFilter<SignInRequired>();
        SignInEndpoints.Map(app, signed);
        return app;
    }

    private static readonly Lazy<string> Stylesheet = new(() =>
    {
        using var stream = typeof(DashboardSetup).Assembly.GetManifestResourceStream("Squishbox.Services.Dashboard.dashboard.css")
            ?? throw new InvalidOperationException("The dashboard's stylesheet is not embedded");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    });
}
