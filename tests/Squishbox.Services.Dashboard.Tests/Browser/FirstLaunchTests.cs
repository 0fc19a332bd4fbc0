/*
 * Follows a real game's first launch from the events it sends to the pages an operator reads. The
 * game runs against the server before the browser signs in, so its events are there when the
 * overview is loaded. The test then clicks through from the overview to one event name, and from
 * there to one installation.
 */
using Microsoft.Playwright;

namespace Squishbox.Services.Dashboard.Tests.Browser;

public sealed class FirstLaunchTests(Chromium chromium, DashboardServer server) : IClassFixture<Chromium>, IClassFixture<DashboardServer>
{
    [Fact]
    public async Task Overview_and_events_show_a_real_game_first_launch()
    {
        var game = Path.Combine(server.DataFolder, "game");
        await GameRun.FirstLaunchAsync(server.BaseUrl, game);
        await using var context = await chromium.Browser.NewContextAsync();
        var page = await context.NewPageAsync();
        await Session.SignInAsync(page, server);

        var figures = await page.Locator(".figure").AllInnerTextsAsync();
        // A figure's number and caption are on separate lines in the page, so "1\nnew
        // installations" is flattened to "1 new installations" before the comparison.
        Assert.Contains(figures, f => f.Replace("\n", " ", StringComparison.Ordinal) == "1 new installations");
        Assert.Contains(figures, f => f.Replace("\n", " ", StringComparison.Ordinal) == "1 active installations");
        var topEvents = await page.Locator("section:has(h2:text('Top events')) td:first-child").AllInnerTextsAsync();
        Assert.Contains("session_first", topEvents);
        Assert.Contains("main_menu_opened", topEvents);
        // The first-launch script squeezes the onboarding toy to its medal.
        var mochi = page.Locator("section:has(h2:text('Medals per toy')) tr:has-text('strawberry_mochi') td").Last;
        Assert.StartsWith("1", await mochi.InnerTextAsync(), StringComparison.Ordinal);

        await page.Locator("a:text('session_first')").ClickAsync();
        // The click only starts the navigation. The wait is for a filter field already holding the
        // event name, which the overview does not show, so later locators cannot read the page
        // being left.
        await Session.ArriveAsync(page, "**/dashboard/events?name=session_first", page.Locator("form.filters input[name='name'][value='session_first']"));
        await page.Locator("tbody tr td:nth-child(4) a").First.ClickAsync();
        // The installation field must be filled, since an empty one would not prove that the
        // link's filter was applied.
        await Session.ArriveAsync(page, "**installation=**", page.Locator("form.filters input[name='installation']:not([value=''])"));
        var first = page.Locator("tbody tr:has-text('session_first')");
        var text = await first.InnerTextAsync();
        // The two properties differ in type: session_number is shown as quoted text and
        // cohort_year as a bare number. The row's whole text is the failure message.
        Assert.True(text.Contains("session_number = \"1\" text", StringComparison.Ordinal) && text.Contains("cohort_year = 2", StringComparison.Ordinal), text);
        Assert.Equal(1, await page.Locator("tbody tr:has-text('session_first')").CountAsync());
    }
}
