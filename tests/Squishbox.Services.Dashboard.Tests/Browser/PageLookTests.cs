/*
 * Measures pages in a real browser, where layout and labels can be judged as they are rendered.
 * The theory signs in straight to each path, once per window size, and then checks address, width
 * and field names before taking screenshots. The seeded server is shared by the cases, which only
 * read from it.
 */
using Microsoft.Playwright;

namespace Squishbox.Services.Dashboard.Tests.Browser;

/// <summary>
/// Every page over a month of sample data, at a laptop's and a phone's width: the page itself
/// never scrolls sideways (wide tables scroll inside their cards), every form field has a name a
/// screen reader can say, and a screenshot of each lands in artifacts/dashboard for a person to look at.
/// </summary>
public sealed class PageLookTests(Chromium chromium, SeededServer seeded) : IClassFixture<Chromium>, IClassFixture<SeededServer>
{
    /// <summary>
    /// The name becomes part of the screenshot's file name, so it must be unique here or one page
    /// would overwrite another. The version page relies on the seeding having saved two documents.
    /// </summary>
    public static TheoryData<string, string> Pages => new()
    {
        { "overview", "/dashboard" },
        { "events", "/dashboard/events" },
        { "events-filtered", "/dashboard/events?name=item_sweets_medal_received" },
        { "config", "/dashboard/config" },
        { "config-version", "/dashboard/config/versions/2" },
        { "config-raw", "/dashboard/config/raw" },
        { "experiments", "/dashboard/experiments" },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public async Task Page_fits_laptop_and_phone_widths_with_labelled_fields(string name, string path)
    {
        foreach (var (width, height) in new[] { (1366, 768), (390, 844) })
        {
            // A new context per size has no cookies, so each size signs in afresh and is laid out
            // at its width from the start.
            await using var context = await chromium.Browser.NewContextAsync(new() { ViewportSize = new() { Width = width, Height = height } });
            var page = await context.NewPageAsync();
            await Session.SignInAsync(page, seeded.Server, path);

            // Sign-in must lead back to the requested page with its query intact; otherwise the
            // checks below would measure some other page.
            Assert.Equal(path, new Uri(page.Url).PathAndQuery);
            // The result is the excess in pixels: content 400 px wide in a 390 px window gives 10,
            // and zero or less means that it fits.
            var overflow = await page.EvaluateAsync<int>("document.documentElement.scrollWidth - window.innerWidth");
            Assert.True(overflow <= 0, $"{path} is {overflow} px wider than a {width} px window");
            // A field passes with either an attached label element or an aria-label. Hidden inputs
            // are left out because nobody fills them in, and the names returned identify the
            // offenders in the failure.
            var unlabelled = await page.EvaluateAsync<string[]>("""
                [...document.querySelectorAll('input:not([type=hidden]), select, textarea')]
                  .filter(e => !e.labels?.length && !e.getAttribute('aria-label'))
                  .map(e => e.name)
                """);
            Assert.Empty(unlabelled);
            await page.ScreenshotAsync(new() { Path = Session.Artifact($"{name}-{width}.png"), FullPage = true });
            // Without FullPage the picture stops at the window's edge, showing what is visible
            // before scrolling.
            await page.ScreenshotAsync(new() { Path = Session.Artifact($"{name}-{width}-first-screen.png") });
        }
    }

    [Fact]
    public async Task Sign_in_page_fits_a_phone()
    {
        // No session is opened here, since the sign-in page is what a visitor without one sees.
        await using var context = await chromium.Browser.NewContextAsync(new() { ViewportSize = new() { Width = 390, Height = 844 } });
        var page = await context.NewPageAsync();
        await page.GotoAsync(seeded.Server.BaseUrl + "/dashboard/sign-in");

        Assert.True(await page.EvaluateAsync<bool>("document.documentElement.scrollWidth <= window.innerWidth"));
        await page.ScreenshotAsync(new() { Path = Session.Artifact("sign-in-390.png"), FullPage = true });
        await page.SetViewportSizeAsync(1366, 768);
        await page.ScreenshotAsync(new() { Path = Session.Artifact("sign-in-1366.png"), FullPage = true });
    }
}
