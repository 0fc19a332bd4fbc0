/*
 * Renders markup set directly on a page, with no dashboard server, which separates a broken
 * browser from a broken dashboard.
 */
namespace Squishbox.Services.Dashboard.Tests.Browser;

public sealed class ChromiumSmokeTests(Chromium chromium) : IClassFixture<Chromium>
{
    [Fact]
    public async Task Debian_chromium_renders_a_page()
    {
        var page = await chromium.Browser.NewPageAsync();
        await page.SetContentAsync("<h1>hello</h1>");
        Assert.Equal("hello", await page.InnerTextAsync("h1"));
    }
}
