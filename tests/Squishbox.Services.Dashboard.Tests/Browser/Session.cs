using Microsoft.Playwright;

namespace Squishbox.Services.Dashboard.Tests.Browser;

/// <summary>Steps the browser tests share: signing in as an operator, where screenshots go.</summary>
public static class Session
{
    public static async Task SignInAsync(IPage page, DashboardServer server, string path = "/dashboard", string name = "Ada")
    {
        ArgumentNullException.ThrowIfNull(page);
        ArgumentNullException.ThrowIfNull(server);
        await page.GotoAsync(server.BaseUrl + path);
        await page.GetByLabel("Your name").FillAsync(name);
        await page.GetByLabel("Password or admin token").FillAsync(DashboardServer.PASSWORD);
        await page.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync();
        // The click returns once the next page is on its way; its stylesheet may still be loading,
        // and a page measured unstyled on a busy machine looks wider than it is. Asked of the page
        // itself: waiting for the load event could miss it between the redirect's two documents.
        await page.GetByRole(AriaRole.Button, new() { Name = "Sign out" }).WaitForAsync(new() { State = WaitForSelectorState.Attached });
        await page.WaitForFunctionAsync("() => document.readyState === 'complete'");
    }

    /// <summary>Waits for the page a click led to: its address, an element only it has, then its own word that it has loaded.</summary>
    /// <remarks>Waiting for the load event instead could miss it on a busy machine, once the new document has already fired it.</remarks>
    public static async Task ArriveAsync(IPage page, string url, ILocator owned)
    {
        ArgumentNullException.ThrowIfNull(page);
        ArgumentNullException.ThrowIfNull(owned);
        await page.WaitForURLAsync(url, new() { WaitUntil = WaitUntilState.Commit });
        await owned.WaitForAsync(new() { State = WaitForSelectorState.Attached });
        await page.WaitForFunctionAsync("() => document.readyState === 'complete'");
    }

    /// <summary>A path under artifacts/dashboard at the repository's root (not committed).</summary>
    public static string Artifact(string file)
    {
        var folder = Path.Combine(Chromium.RepositoryRoot(), "artifacts", "dashboard");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, file);
    }
}
