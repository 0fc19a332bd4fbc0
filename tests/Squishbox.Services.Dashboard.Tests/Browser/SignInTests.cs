/*
 * Drives the dashboard's sign-in in a real browser, and with a bare HTTP client, against a running
 * server. The browser and the server are class fixtures, so all cases share one server and what it
 * stores, while each browser test opens its own context and so starts without cookies. The browser
 * tests cover the round trip from a protected page through sign-in to sign-out, a wrong secret,
 * and posts that carry the session cookie but no form token. The last test sends unsigned requests
 * without following redirects.
 */
using System.Net;
using Microsoft.Playwright;

namespace Squishbox.Services.Dashboard.Tests.Browser;

public sealed class SignInTests(Chromium chromium, DashboardServer server) : IClassFixture<Chromium>, IClassFixture<DashboardServer>
{
    [Fact]
    public async Task Operator_signs_in_sees_the_overview_and_signs_out()
    {
        await using var context = await chromium.Browser.NewContextAsync();
        var page = await context.NewPageAsync();

        await page.GotoAsync(server.BaseUrl + "/dashboard/events?name=session_started");
        // The page asked for travels in the return value percent-encoded (/ as %2F, ? as %3F, = as
        // %3D), so its own query string stays part of that one value and the filter survives the
        // sign-in.
        Assert.EndsWith("/dashboard/sign-in?return=%2Fdashboard%2Fevents%3Fname%3Dsession_started", page.Url, StringComparison.Ordinal);
        await page.GetByLabel("Your name").FillAsync("Ada");
        await page.GetByLabel("Password or admin token").FillAsync(DashboardServer.PASSWORD);
        await page.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync();

        Assert.EndsWith("/dashboard/events?name=session_started", page.Url, StringComparison.Ordinal);
        Assert.Equal("Events", await page.InnerTextAsync("h1"));
        // Single also fails if the cookie is missing or set twice under different paths.
        var cookie = (await context.CookiesAsync()).Single(c => c.Name == "squishbox.dashboard");
        Assert.True(cookie.HttpOnly);
        Assert.Equal(SameSiteAttribute.Strict, cookie.SameSite);
        Assert.False(cookie.Secure);

        await page.GetByRole(AriaRole.Button, new() { Name = "Sign out" }).ClickAsync();
        Assert.EndsWith("/dashboard/sign-in", page.Url, StringComparison.Ordinal);
        // Asking for a protected page again shows that the session is over, not just that the
        // browser was moved. Contains is used because this redirect adds a return value after the
        // path.
        await page.GotoAsync(server.BaseUrl + "/dashboard");
        Assert.Contains("/dashboard/sign-in", page.Url, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Wrong_secret_is_refused_with_a_reason()
    {
        await using var context = await chromium.Browser.NewContextAsync();
        var page = await context.NewPageAsync();
        await page.GotoAsync(server.BaseUrl + "/dashboard/sign-in");
        await page.GetByLabel("Your name").FillAsync("Mallory");
        await page.GetByLabel("Password or admin token").FillAsync("guess");
        await page.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync();

        Assert.Contains("not right", await page.InnerTextAsync("[role=alert]"), StringComparison.Ordinal);
        Assert.DoesNotContain(await context.CookiesAsync(), c => c.Name == "squishbox.dashboard");
    }

    [Theory]
    [InlineData("/dashboard/config")]
    [InlineData("/dashboard/config/raw")]
    [InlineData("/dashboard/config/versions/1/rollback")]
    [InlineData("/dashboard/sign-out")]
    public async Task Signed_in_changes_without_the_forms_token_are_refused(string path)
    {
        await using var context = await chromium.Browser.NewContextAsync();
        var page = await context.NewPageAsync();
        await Session.SignInAsync(page, server);
        await server.Store.SaveDocumentAsync("""{"remote_config":{"parameters":[],"conditions":[]},"experiments":[]}""", "setup", 0);
        // Cases share the server's store, so the test compares the count before and after instead
        // of expecting a fixed number.
        var versions = (await server.Store.DocumentsAsync()).Count;

        // The session cookie goes along, as it would from a page of another site in an old browser; the token cannot.
        var response = await page.APIRequest.PostAsync(server.BaseUrl + path, new() { Form = context.APIRequest.CreateFormData().Set("json", "{}") });

        Assert.Equal(400, response.Status);
        Assert.Equal(versions, (await server.Store.DocumentsAsync()).Count);
        // The refused post must leave the session alone, and above all a refused sign-out must not
        // sign out: the events page still opens without a detour to sign-in.
        await page.GotoAsync(server.BaseUrl + "/dashboard/events");
        Assert.Equal("Events", await page.InnerTextAsync("h1"));
    }

    /// <summary>
    /// A GET can be repeated after signing in, so it is redirected with the way back; a POST gets a
    /// plain 401, since its form body could not be replayed from a return address.
    /// </summary>
    [Theory]
    [InlineData("GET", "/dashboard", HttpStatusCode.Redirect)]
    [InlineData("GET", "/dashboard/events", HttpStatusCode.Redirect)]
    [InlineData("GET", "/dashboard/config", HttpStatusCode.Redirect)]
    [InlineData("GET", "/dashboard/experiments", HttpStatusCode.Redirect)]
    [InlineData("POST", "/dashboard/config", HttpStatusCode.Unauthorized)]
    [InlineData("POST", "/dashboard/sign-out", HttpStatusCode.Unauthorized)]
    public async Task Unsigned_requests_get_nothing_but_the_way_to_sign_in(string method, string path, HttpStatusCode expected)
    {
        // With redirects followed, the client would report the status of the sign-in page instead
        // of the 302 under test.
        using var client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        using var request = new HttpRequestMessage(new HttpMethod(method), server.BaseUrl + path);
        if (method == "POST")
            request.Content = new FormUrlEncodedContent([new("json", "{}")]);

        using var response = await client.SendAsync(request);

        Assert.Equal(expected, response.StatusCode);
        if (expected == HttpStatusCode.Redirect)
            Assert.StartsWith("/dashboard/sign-in?return=", response.Headers.Location!.OriginalString, StringComparison.Ordinal);
    }
}
