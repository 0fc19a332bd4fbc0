/*
 * Opens dashboard pages on a server whose store has had nothing saved to it, and looks for the
 * advice each shows. The cases share one server through the class fixture and only read from it,
 * so they can run in any order; a case that saved something would break the others.
 */
namespace Squishbox.Services.Dashboard.Tests.Browser;

/// <summary>On a service that has received nothing yet, every page says what to do next instead of showing empty tables.</summary>
public sealed class EmptyStateTests(Chromium chromium, DashboardServer server) : IClassFixture<Chromium>, IClassFixture<DashboardServer>
{
    [Theory]
    [InlineData("overview", "/dashboard", "Point the game at this service")]
    [InlineData("events", "/dashboard/events", "Start the game with the option this service printed")]
    [InlineData("config", "/dashboard/config", "Save the form below to make version 1 current")]
    [InlineData("experiments", "/dashboard/experiments", "Add one (with its variants) in the raw JSON")]
    public async Task Empty_pages_say_what_to_do_next(string name, string path, string advice)
    {
        await using var context = await chromium.Browser.NewContextAsync(new() { ViewportSize = new() { Width = 390, Height = 844 } });
        var page = await context.NewPageAsync();
        await Session.SignInAsync(page, server, path);

        // A page may hold several empty notices, so their texts are joined and the advice may be
        // in whichever one carries it.
        var empty = string.Join(" ", await page.Locator(".empty").AllInnerTextsAsync());
        Assert.Contains(advice, empty, StringComparison.Ordinal);
        await page.ScreenshotAsync(new() { Path = Session.Artifact($"{name}-empty-390.png"), FullPage = true });
    }
}
