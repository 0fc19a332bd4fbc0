namespace Squishbox.Services.Dashboard;

/// <summary>The dashboard's addresses, in one place so that links, redirects and tests agree.</summary>
public static class DashboardRoutes
{
    public const string SCHEME = "Dashboard";
    public const string ROOT = "/dashboard";
    public const string SIGN_IN = ROOT + "/sign-in";
    public const string SIGN_OUT = ROOT + "/sign-out";
    public const string EVENTS = ROOT + "/events";
    public const string CONFIG = ROOT + "/config";
    public const string CONFIG_RAW = CONFIG + "/raw";
    public const string CONFIG_VERSIONS = CONFIG + "/versions";
    public const string EXPERIMENTS = ROOT + "/experiments";
    public const string STYLESHEET = ROOT + "/assets/dashboard.css";

    public static string SignInFor(string returnPath) => SIGN_IN + "?return=" + Uri.EscapeDataString(returnPath);

    /// <summary>Only a path inside the dashboard may be returned to after sign-in, never another site.</summary>
    public static string SafeReturn(string? requested) =>
        requested is not null && requested.StartsWith(ROOT, StringComparison.Ordinal) && !requested.StartsWith("//", StringComparison.Ordinal)
            && !requested.Contains('\\', StringComparison.Ordinal)
            ? requested
            : ROOT;
}
