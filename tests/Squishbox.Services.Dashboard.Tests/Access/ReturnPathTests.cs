/*
 * Tables which requested return paths survive sign-in; other hosts, paths outside the dashboard,
 * empty and null fall back to /dashboard.
 */
namespace Squishbox.Services.Dashboard.Tests.Access;

public sealed class ReturnPathTests
{
    /// <summary>
    /// The backslash row begins with /dashboard and still falls back, so a prefix check alone would
    /// not pass.
    /// </summary>
    [Theory]
    [InlineData("/dashboard/events?name=x", "/dashboard/events?name=x")]
    [InlineData("/dashboard", "/dashboard")]
    [InlineData("https://evil.example/dashboard", "/dashboard")]
    [InlineData("//evil.example/dashboard", "/dashboard")]
    [InlineData("/dashboard\\..\\\\evil.example", "/dashboard")]
    [InlineData("/admin/api/summary", "/dashboard")]
    [InlineData("", "/dashboard")]
    [InlineData(null, "/dashboard")]
    public void After_sign_in_only_a_dashboard_path_is_returned_to(string? requested, string expected)
    {
        Assert.Equal(expected, DashboardRoutes.SafeReturn(requested));
    }
}
