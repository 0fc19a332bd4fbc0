using System.Net;
using System.Text.RegularExpressions;
using Squishbox.Testing.Postgres;

namespace Squishbox.Services.Dashboard.Tests.Browser;

/// <summary>
/// Instances behind a load balancer share one PostgreSQL database and nothing else (each has its
/// own data folder); the keys that sign sessions live in the database, so one signs in and another serves the pages.
/// </summary>
[Collection(Queries.PostgresCollection.NAME)]
public sealed partial class SessionAcrossInstancesTests(PostgresFixture postgres)
{
    [Fact]
    public async Task A_session_from_one_instance_opens_pages_on_another_on_the_same_database()
    {
        var database = postgres.Cluster.NewDatabase();
        var first = DashboardServer.OnPostgres(database);
        var second = DashboardServer.OnPostgres(database);
        await first.InitializeAsync();
        await second.InitializeAsync();
        try
        {
            await SignInOnFirstAndReadOnSecondAsync(first, second);
        }
        finally
        {
            await first.DisposeAsync();
            await second.DisposeAsync();
        }
    }

    private static async Task SignInOnFirstAndReadOnSecondAsync(DashboardServer first, DashboardServer second)
    {
        var cookies = new CookieContainer();
        using var client = new HttpClient(new HttpClientHandler { CookieContainer = cookies, AllowAutoRedirect = false });

        var form = await client.GetStringAsync(first.BaseUrl + "/dashboard/sign-in");
        using var signIn = await client.PostAsync(first.BaseUrl + "/dashboard/sign-in", new FormUrlEncodedContent(
            [new("__RequestVerificationToken", Token().Match(form).Groups[1].Value), new("name", "Ada"), new("secret", DashboardServer.ADMIN_TOKEN), new("return", "/dashboard/events")]));
        Assert.Equal(HttpStatusCode.Redirect, signIn.StatusCode);
        Assert.Equal("/dashboard/events", signIn.Headers.Location!.OriginalString);

        // Cookies are per host, and both instances are 127.0.0.1: the second sees the first's cookie.
        using var page = await client.GetAsync(second.BaseUrl + "/dashboard/events");
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("<h1>Events</h1>", await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [GeneratedRegex("name=\"__RequestVerificationToken\" value=\"([^\"]+)\"")]
    private static partial Regex Token();
}
